/*
 * Turns a reward into a flight of particles. A Trigger method works out how many particles an
 * amount is worth, and the Spawn routine launches them one by one from the pool. Each particle
 * steers itself and calls back once when it lands; the callbacks of one flight share a Flight
 * object that tallies the landings still due. The last landing runs the completion step, and a
 * flight without particles runs it at once. The pool's only record of a free particle is that its
 * object is inactive.
 */
using System.Collections;
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Particles;

/// <summary>
/// Flies reward sprites from where a reward was won to the counter that receives it; each arrival ticks the counter
/// by its share and the last one sets the true total. Lives in the navigation frame; particles are pooled children.
/// </summary>
public class UIParticleManager : Component
{
    public const int INITIAL_POOL_SIZE = 15;
    public const float PARTICLE_SIZE = 56;

    public UIParticleDataAsset m_ParticleData = new();
    public Func<GameObject>? m_ParticlePrefab;
    /// <summary>
    /// Only ever added to: a burst that outgrows it leaves it larger for later flights.
    /// </summary>
    private readonly List<UIParticleNew> m_Pool = new();
    /// <summary>
    /// Where flights start when the caller gives no spawn; if this is null too, they start from
    /// zero.
    /// </summary>
    private RectTransform? m_RectTransform;
    private bool m_Started;

    /// <summary>The top bar the counters live in; the navigation frame's unless set.</summary>
    public UITopBar? m_TopBar;

    private IParticleCounters? m_Counters;

    /// <summary>The counters the flights land on: the top bar's, the session's player data and the audio manager's sound unless the owner gives others.</summary>
    public IParticleCounters counters
    {
        // Made on first use. Each landing reads this property again, so a replacement set during a
        // flight gets the remaining landings.
        get => m_Counters ??= new TopBarCounters(this);
        set => m_Counters = value;
    }

    public IReadOnlyList<UIParticleNew> pool => m_Pool;

    public int flyingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_Pool.Count; i++)
                if (m_Pool[i].GameObject.ActiveSelf)
                    n++;
            return n;
        }
    }

    /// <summary>
    /// Looked up at each use, so a navigation frame that appears later is still found. Null when
    /// neither source has a bar.
    /// </summary>
    private UITopBar? TopBar => m_TopBar ?? UIManager.instance?.navigation?.topBar;

    protected override void Awake() => m_RectTransform = GetComponent<RectTransform>();

    protected override void Start() => OnStart();

    public void OnStart()
    {
        // The Trigger methods call this too, so a flight asked for before Start finds the pool
        // filled; the flag then keeps Start from adding another 15.
        if (m_Started)
            return;
        m_Started = true;
        InitPool(INITIAL_POOL_SIZE);
    }

    /// <summary>
    /// Indexes by the type's number, so the array must keep the enum's order. The default array has
    /// no entry for UIParticleType.Count, and asking for it throws.
    /// </summary>
    public UIParticleData GetParticleData(UIParticleType type) => m_ParticleData.Data[(int)type];

    public static int GetParticleCount(UIParticleData data, int delta)
    {
        // One particle per unit: with the flag set and a SmallAmount of 6, an amount of 3 flies 3
        // particles, and 0 flies none, which the callers treat as a finished flight.
        if (delta < data.SmallAmount && data.UseExactNumberIfLessThanSmall)
            return delta;
        // Tested before medium, because an amount past the large threshold normally passes the
        // medium one as well. With both thresholds at their default of 0, an amount of 50 gives 20
        // particles.
        if (delta >= data.LargeThreshold)
            return data.LargeAmount;
        if (delta >= data.MediumThreshold)
            return data.MediumAmount;
        return data.SmallAmount;
    }

    public void InitPool(int count)
    {
        for (int i = 0; i < count; i++)
            m_Pool.Add(MakeParticle());
    }

    /// <summary>
    /// Does not reserve the particle: it counts as free until it is activated, so a second call
    /// before that returns the same one.
    /// </summary>
    public UIParticleNew GetParticleFromPool(bool expand)
    {
        for (int i = 0; i < m_Pool.Count; i++)
            if (!m_Pool[i].GameObject.ActiveSelf)
                return m_Pool[i];
        if (!expand)
            throw new InvalidOperationException("Every reward particle is flying.");
        UIParticleNew extra = MakeParticle();
        m_Pool.Add(extra);
        return extra;
    }

    /// <summary>Hard currency or energy; the player data must already hold the new total.</summary>
    public void TriggerCurrencyParticles(int amount, UserData.CurrencyType currency, float delay, RectTransform? spawn, RectTransform? destination, Action? onComplete, int ignored = -1)
    {
        OnStart();
        UIParticleData data = GetParticleData(currency == UserData.CurrencyType.Energy ? UIParticleType.Energy : UIParticleType.HardCurrency);
        UserData.CurrencyType counter = currency == UserData.CurrencyType.Energy ? UserData.CurrencyType.Energy : UserData.CurrencyType.HardCurrency;
        destination ??= counter == UserData.CurrencyType.Energy ? TopBar?.energyWidget?.particleTarget : TopBar?.moneyWidget?.particleTarget;
        counters.PlayCurrencySound();
        // Works back to the value before the reward: player data holding 150 after a gain of 50
        // gives 100. Without player data the fallback is the amount itself, so the count starts
        // from 0.
        int original = CurrencyValue(currency, amount) - amount;
        var flight = new Flight { Count = GetParticleCount(data, amount) };
        // Truncates: 50 over 20 particles is 2 each, so a counter at 100 climbs to 140 and the
        // refresh in Finish supplies the last 10. An amount of 10 over 20 particles gives a share
        // of 0, and the counter stands still until that refresh.
        flight.Share = flight.Count > 0 ? (int)((float)amount / flight.Count) : 0;
        Action arrive = () =>
        {
            flight.Total += flight.Share;
            SetCounter(counter, original + flight.Total);
            // Count falls on landings, not launches, so it covers particles still waiting to be
            // launched and an early arrival cannot end the flight.
            if (--flight.Count == 0)
                Finish();
        };
        void Finish()
        {
            // Runs before the refresh, so a change the callback makes to the player data is
            // included in the value shown.
            onComplete?.Invoke();
            // The true total also absorbs what the truncated shares left over.
            RefreshCounter(counter);
        }
        // Nothing to fly (an amount of 0 counted exactly): the flight is over at once, so a waiting caller goes on.
        if (flight.Count <= 0)
        {
            Finish();
            return;
        }
        // The routine gets its own copy of the count; landings that lower flight.Count do not cut
        // the launching short.
        StartRoutine(Spawn(data, flight.Count, 0, spawn, destination, arrive));
    }

    /// <summary>The response's XP gain; the player data must already hold the new XP. A level-up applies after the last arrival.</summary>
    public void TriggerXPParticles(XP.XPResponse response, float delay, RectTransform? spawn, RectTransform? destination, Action? onComplete, int ignored = -1)
    {
        OnStart();
        UIParticleData data = GetParticleData(UIParticleType.XP);
        UITopBar? top = TopBar;
        destination ??= top?.xpWidget?.particleTarget;
        counters.PlayCurrencySound();
        // Taken at launch, so a level-up is written to the same player data the flight began with,
        // even if the session's data is replaced meanwhile.
        UserData? user = counters.User;
        int original = CurrencyValue(UserData.CurrencyType.XP, response.XPGained) - response.XPGained;
        var flight = new Flight { Count = GetParticleCount(data, response.XPGained) };
        flight.Share = flight.Count > 0 ? (int)((float)response.XPGained / flight.Count) : 0;
        void Finish()
        {
            if (response.LevelUp)
            {
                if (user?.gameData is { } game)
                {
                    // Written before the refresh below, which would otherwise show the XP from
                    // before the level-up was applied.
                    game.XP = response.XP;
                    game.XPLevel = response.Level;
                }
                if (user?.profile is { } profile)
                    profile.Level = response.Level;
                RefreshCounter(UserData.CurrencyType.XP);
                top?.RefreshProfilePicture();
                ClientContext.Current?.Frame.ShowLevelUpDialog(response);
            }
            else
                RefreshCounter(UserData.CurrencyType.XP);
            onComplete?.Invoke();
        }
        if (flight.Count <= 0)
        {
            Finish();
            return;
        }
        Action arrive = () =>
        {
            flight.Total += flight.Share;
            SetCounter(UserData.CurrencyType.XP, original + flight.Total);
            if (--flight.Count == 0)
                Finish();
        };
        StartRoutine(Spawn(data, flight.Count, delay, spawn, destination, arrive));
    }

    /// <summary>Speed, defend and the other types: reports the first and the last arrival; the caller updates its own display.</summary>
    public void TriggerNonCurrencyParticles(int amount, int currentValue, UIParticleType type, float delay, RectTransform? spawn, RectTransform? target, Action? onComplete, Action? onFirstArrival)
    {
        OnStart();
        UIParticleData data = GetParticleData(type);
        counters.PlayCurrencySound();
        var flight = new Flight { Count = GetParticleCount(data, amount) };
        // Both callbacks still run, first arrival before completion, so the caller sees the same
        // order as in a real flight.
        if (flight.Count <= 0)
        {
            onFirstArrival?.Invoke();
            onComplete?.Invoke();
            return;
        }
        Action? first = onFirstArrival;
        Action arrive = () =>
        {
            // Cleared before the call, so no later landing repeats it, not even one that happens
            // inside the callback.
            Action? once = first;
            first = null;
            once?.Invoke();
            if (--flight.Count == 0)
                onComplete?.Invoke();
        };
        StartRoutine(Spawn(data, flight.Count, 0, spawn, target, arrive));
    }

    private int CurrencyValue(UserData.CurrencyType currency, int fallback) => counters.CurrencyValue(currency) ?? fallback;

    private void SetCounter(UserData.CurrencyType currency, int value) => counters.SetCounter(currency, value);

    private void RefreshCounter(UserData.CurrencyType currency) => counters.RefreshCounter(currency);

    /// <summary>The navigation frame's top bar and the session's player data.</summary>
    private sealed class TopBarCounters(UIParticleManager owner) : IParticleCounters
    {
        public UserData? User => Game.instance?.UserData;

        public int? CurrencyValue(UserData.CurrencyType currency) => User?.GetCurrencyValue(currency);

        public void SetCounter(UserData.CurrencyType currency, int value)
        {
            if (currency == UserData.CurrencyType.XP)
            {
                owner.TopBar?.xpWidget?.SetValue(value);
                return;
            }
            owner.TopBar?.FinanceWidgetSetValue(currency, value, false);
            // A dialog showing its own top bar counts along with the frame's.
            if (UIManager.instance?.dialogBoxManager is { TopBarActive: true } dialogs
                && dialogs.TopBar?.GetComponentInChildren<UITopBar>() is { } dialogBar && dialogBar != owner.TopBar)
                dialogBar.FinanceWidgetSetValue(currency, value, false);
        }

        public void RefreshCounter(UserData.CurrencyType currency) => owner.TopBar?.FinanceWidgetRefreshValue(currency);

        public void PlayCurrencySound() => AudioManager.instance?.Play(AudioManager.Sound.CurrencyGain);
    }

    /// <summary>Launches one particle from a spawn point toward a target point (layout space).</summary>
    public UIParticleNew SpawnParticle(UIParticleData data, Vector2 spawn, Vector2 target, Action? onArrived, bool single)
    {
        UIParticleNew particle = GetParticleFromPool(expand: true);
        // Draws a spread for each axis, then an offset within it on either side: a spread of 40
        // gives an offset between -40 and 40.
        float spreadX = EngineRandom.Range(data.PosSpreadMin, data.PosSpreadMax);
        float spreadY = EngineRandom.Range(data.PosSpreadMin, data.PosSpreadMax);
        var offset = new Vector2(EngineRandom.Range(-spreadX, spreadX), EngineRandom.Range(-spreadY, spreadY));
        Vector2 start = spawn, scatter = spawn;
        // A lone particle keeps both points on the spawn. Otherwise the offset goes to one end of
        // the first leg: converging particles start scattered and gather at the spawn, the others
        // burst outward from it.
        if (!single)
        {
            if (data.ConvergeSpawn)
                start = spawn + offset;
            else
                scatter = spawn + offset;
        }
        // Setup applies a random start scale, so SetScale(1) has to come after it: the particle
        // begins at 1 and eases toward the random scale while it scatters. Activation follows once
        // all of this is set, and also takes the particle out of the free ones.
        particle.Setup(data, scatter, target, 1, onArrived);
        particle.Place(start);
        particle.SetScale(1);
        particle.GameObject.SetActive(true);
        particle.GameObject.SetAsLastSibling();
        return particle;
    }

    private IEnumerator Spawn(UIParticleData data, int count, float delay, RectTransform? spawn, RectTransform? target, Action arrive)
    {
        if (delay > 0)
            yield return new WaitForSeconds(delay);
        // Read once: a moving spawn or target does not steer a flight already under way.
        Vector2 from = (spawn ?? m_RectTransform)?.Position ?? Vector2.Zero;
        // Without a target the particles land where they were launched, so the arrivals and the
        // completion still happen.
        Vector2 to = target?.Position ?? from;
        bool single = count == 1;
        for (int i = 0; i < count; i++)
        {
            SpawnParticle(data, from, to, arrive, single);
            yield return data.SpawnWait;
        }
    }

    private UIParticleNew MakeParticle()
    {
        GameObject particle = m_ParticlePrefab != null ? GameObject.Instantiate(m_ParticlePrefab) : DefaultParticle();
        // Marks the new particle as free, and does so before parenting, so an idle one does not
        // show in the frame.
        particle.SetActive(false);
        particle.SetParent(GameObject);
        return particle.GetComponent<UIParticleNew>() ?? particle.AddComponent(new UIParticleNew());
    }

    private static GameObject DefaultParticle()
    {
        // The top-left anchors go with UIParticleNew.ApplyPosition, which sets an offset from the
        // parent area's X and Y; the centred pivot puts the particle's middle on that point.
        var rect = new RectTransform("Particle") { Anchors = AnchorPreset.TopLeft, Pivot = new Vector2(0.5f, 0.5f), Size = new Vector2(PARTICLE_SIZE, PARTICLE_SIZE) };
        rect.GameObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        rect.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        rect.GameObject.AddComponent(new Image { RaycastTarget = false, Circle = true, OutlineWidth = 4, OutlineColor = Color.White.WithAlpha(0.85f) });
        // Added last, so the image and the canvas group are already there for its Awake to find.
        rect.GameObject.AddComponent(new UIParticleNew());
        return rect.GameObject;
    }

    /// <summary>
    /// Total starts at 0 and is added to the value from before the reward. Flights without a
    /// currency use Count alone.
    /// </summary>
    private sealed class Flight
    {
        public int Count;
        public int Share;
        public int Total;
    }
}
