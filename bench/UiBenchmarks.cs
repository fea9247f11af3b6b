using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Bench;

/// <summary>
/// A busy screen of 300 rich-text labels and 100 images in three nested scroll views: the layout and draw-list cost of a
/// frame when nothing changed (which should allocate nothing), when one label changes, and a whole headless frame.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private const int LABELS = 300;
    private const int IMAGES = 100;

    private GameLoop m_Loop = null!;
    private ManualClock m_Clock = null!;
    private HeadlessRenderer m_Renderer = null!;
    private UISystem m_Ui = null!;
    private Label m_Changing = null!;
    private RectTransform m_Root = null!;
    private int m_Flip;

    [GlobalSetup]
    public void Setup()
    {
        m_Clock = new ManualClock();
        m_Renderer = new HeadlessRenderer();
        m_Loop = new GameLoop(m_Renderer, m_Clock, new ScriptedInput());
        m_Ui = UISystem.Ensure(m_Loop);
        UiScreens.Sprites(m_Renderer);

        RectTransform root = m_Root = new("Screen") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero };
        root.With(new Canvas());
        // Outer vertical list, a horizontal strip inside it, and a vertical list inside that.
        RectTransform outer = UiScreens.ScrollView(root, "Outer", vertical: true, new Rect(0, 0, 1080, 1920));
        RectTransform strip = UiScreens.ScrollView(outer, "Strip", vertical: false, new Rect(0, 0, 1080, 900));
        RectTransform inner = UiScreens.ScrollView(strip, "Inner", vertical: true, new Rect(0, 0, 700, 900));
        RectTransform[] lists = [outer, strip, inner];
        int images = 0;
        for (int i = 0; i < LABELS; i++)
        {
            RectTransform list = lists[i % 3];
            Label label = UiScreens.Row(list, i, withImage: images < IMAGES && i % 3 == 0);
            if (i % 3 == 0 && images < IMAGES)
                images++;
            m_Changing ??= label;
        }
        // Room for the images not yet placed, in the outer list.
        for (; images < IMAGES; images++)
            UiScreens.Icon(outer);
        for (int i = 0; i < 5; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Loop.Dispose();

    /// <summary>Layout pass and draw list of the screen, nothing changed since the last frame.</summary>
    [Benchmark(Baseline = true)]
    public int LayoutAndDrawUnchanged()
    {
        m_Renderer.BeginFrame(Color.Black);
        m_Ui.LayoutAll();
        m_Ui.DrawAll(m_Renderer);
        m_Renderer.EndFrame();
        return m_Renderer.Commands.Count;
    }

    /// <summary>As above with one label's text changed, which re-lays out that label and its list.</summary>
    [Benchmark]
    public int LayoutAndDrawOneLabelChanged()
    {
        m_Changing.Text = (m_Flip++ & 1) == 0 ? "<b>Leader</b> <color=#FF7A1A>+12 pts</color>" : "<b>Leader</b> <color=#FF7A1A>+13 pts</color>";
        return LayoutAndDrawUnchanged();
    }

    /// <summary>Every node measured and arranged again (texts keep their parsed runs), then the draw list.</summary>
    [Benchmark]
    public int FullRelayoutAndDraw()
    {
        UILayout.ForceRebuildLayoutImmediate(m_Root);
        return LayoutAndDrawUnchanged();
    }

    /// <summary>A whole headless frame of the loop: input, events and raycast, updates, layout, draw.</summary>
    [Benchmark]
    public void Frame()
    {
        m_Clock.Advance(1.0 / 60.0);
        m_Loop.RunFrame();
    }
}

/// <summary>The first layout of a chat of 1,000 wrapped rich-text lines (built fresh before each measurement).</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
// One layout a measurement: the automatic warm-up ends before the layout code has reached its optimised form in a
// fresh process, which a game that has drawn a few screens long has.
[WarmupCount(60)]
public class UiChatLayoutBenchmarks
{
    private const int LINES = 1000;

    private GameLoop m_Loop = null!;
    private HeadlessRenderer m_Renderer = null!;
    private UISystem m_Ui = null!;
    private RectTransform? m_Root;

    [GlobalSetup]
    public void Setup()
    {
        m_Renderer = new HeadlessRenderer();
        m_Loop = new GameLoop(m_Renderer, new ManualClock(), new ScriptedInput());
        m_Ui = UISystem.Ensure(m_Loop);
        UiScreens.Sprites(m_Renderer);
        // Fonts and atlases load once per process, not per chat.
        Build();
        m_Ui.LayoutAll();
    }

    [IterationSetup]
    public void Build()
    {
        if (m_Root != null)
        {
            m_Root.GameObject.DestroyImmediate();
            // The game runs frames between one screen and the next; without them the loop would keep every old chat
            // queued for its start, and each measurement would pay the collector for all of them.
            m_Loop.RunFrame();
        }
        m_Root = new RectTransform("Chat") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero };
        m_Root.With(new Canvas());
        RectTransform list = UiScreens.ScrollView(m_Root, "Messages", vertical: true, new Rect(0, 0, 1080, 1920));
        for (int i = 0; i < LINES; i++)
        {
            RectTransform line = list.Add(new RectTransform("Line"));
            line.With(new Label(UiScreens.ChatLine(i)) { FontSize = 32, Color = Color.White, WordWrap = true, SpriteSet = UiScreens.SpriteSet });
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Loop.Dispose();

    [Benchmark]
    public float FirstLayoutOfChatLines()
    {
        m_Ui.LayoutAll();
        return m_Root!.Rect.Height;
    }
}

/// <summary>Builders shared by the UI benchmarks.</summary>
internal static class UiScreens
{
    public static TextSpriteSet SpriteSet { get; } = new();

    private static readonly string[] s_Names = ["Scuderia Rossa", "Blue Arrow", "Kestrel", "Northern Lights", "Apex", "Greenline"];
    private static readonly string[] s_Messages =
    [
        "Good race everyone, see you at the next one!",
        "<b>Boxing</b> this lap, tyres are gone",
        "Who set the <color=#35C8F0>fastest lap</color>? Incredible pace in the last sector",
        "Thanks for the gift <sprite name=\"coin\"> much appreciated",
        "Квалификация начнётся через 5 минут",
        "السباق يبدأ بعد 5 دقائق",
        "予選は5分後に始まります。みんな頑張ろう！",
        "gg",
    ];

    private static Sprite? s_Coin;

    public static void Sprites(IRenderer renderer)
    {
        if (s_Coin != null)
            return;
        UseRepositoryFonts();
        var rgba = new byte[32 * 32 * 4];
        Array.Fill(rgba, (byte)255);
        s_Coin = new Sprite(renderer.CreateTexture(32, 32, rgba), "coin");
        SpriteSet.Add("coin", s_Coin);
    }

    // The bench runs from its own output folder, which carries no assets: read the fonts from the repository's.
    public static void UseRepositoryFonts()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string assets = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(assets, Fonts.REGULAR_PATH)))
            {
                Font.ReadBytes = path => File.Exists(Path.Combine(assets, path)) ? File.ReadAllBytes(Path.Combine(assets, path)) : null;
                return;
            }
        }
    }

    public static string ChatLine(int i) => $"<b>{s_Names[i % s_Names.Length]}</b>: {s_Messages[i % s_Messages.Length]}";

    /// <summary>A scroll view filling a rectangle of its parent's content, returning the content node rows go into.</summary>
    public static RectTransform ScrollView(RectTransform parent, string name, bool vertical, Rect size)
    {
        RectTransform view = parent.Add(new RectTransform(name) { Anchors = AnchorPreset.TopLeft, Size = size.Size });
        view.With(new LayoutElement { PreferredWidth = size.Width, PreferredHeight = size.Height });
        view.With(new Image { Color = new Color(43, 51, 60) });
        view.With(new RectMask());
        RectTransform content = view.Add(new RectTransform("Content") { Anchors = vertical ? AnchorPreset.StretchTop : AnchorPreset.StretchLeft, Size = Vector2.Zero });
        if (vertical)
            content.With(new VerticalLayoutGroup { Spacing = 16, Padding = new RectOffset(32), ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandHeight = false });
        else
            content.With(new HorizontalLayoutGroup { Spacing = 16, Padding = new RectOffset(32), ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false });
        content.With(new ContentSizeFitter
        {
            VerticalFit = vertical ? ContentSizeFitter.FitMode.PreferredSize : ContentSizeFitter.FitMode.Unconstrained,
            HorizontalFit = vertical ? ContentSizeFitter.FitMode.Unconstrained : ContentSizeFitter.FitMode.PreferredSize,
        });
        view.With(new ScrollRect { Content = content, Vertical = vertical, Horizontal = !vertical });
        return content;
    }

    public static Label Row(RectTransform list, int i, bool withImage)
    {
        RectTransform row = list.Add(new RectTransform("Row"));
        row.With(new LayoutElement { PreferredHeight = 96, PreferredWidth = 640 });
        if (withImage)
            row.With(new Image { Color = new Color(55, 65, 76), CornerRadius = 16 });
        RectTransform text = row.Add(new RectTransform("Text") { Anchors = AnchorPreset.Stretch, Size = new Vector2(-48, 0) });
        return text.With(new Label($"<b>{s_Names[i % s_Names.Length]}</b> <color=#FF7A1A>+{i} pts</color> <sprite name=\"coin\">")
        {
            FontSize = 36, Color = Color.White, WordWrap = false, Alignment = TextAnchor.MiddleLeft, SpriteSet = SpriteSet,
        });
    }

    public static void Icon(RectTransform list)
    {
        RectTransform icon = list.Add(new RectTransform("Icon"));
        icon.With(new LayoutElement { PreferredHeight = 64, PreferredWidth = 64 });
        icon.With(new Image { Sprite = s_Coin });
    }
}
