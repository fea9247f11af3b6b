using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

public partial class StoreScreen
{
    public const int ENERGY_TAB = 9040002, TOKENS_TAB = 9040003, BUNDLES_TAB = 9040004;
    public const int FREE_TOKENS_TEXT = 9040005, CLAIM_LABEL = 9040006, FREE_TOKENS_IN_TEXT = 9040007;
    public const int WATCH_ADVERT_LABEL = 9040008, REFILL_TITLE = 9040014, EVENT_ENDS_TEXT = 9040015;
    public const int ADVERTS_BACK_TEXT = 9040018, NEXT_REFILL_TEXT = 9040028, OFFERS_TITLE = 9040030;
    private const float TOP = 300;
    private const float BOTTOM = 250;
    private const int BATTERY_SLOTS = 3, BATTERY_TIMERS = 2;
    private const float BATTERY_HEIGHT = 28;

    /// <summary>The page: title, the three tabs, the open offers, then the shown section's cards and rows.</summary>
    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, TOP);
        page.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(Theme.ScreenPadding, TOP, Theme.ScreenPadding, BOTTOM);
        GameObject logic = new("ButtonLogic", root);
        page.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.TitleSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft));

        var tabs = new RectTransform("Tabs");
        tabs.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        tabs.With(new LayoutElement { PreferredHeight = Theme.ButtonHeight });
        page.Add(tabs);
        int[] tabTexts = [ENERGY_TAB, TOKENS_TAB, BUNDLES_TAB];
        m_Toggles = new ActionButton[3];
        m_ToggleMarks = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var section = (StoreSection)i;
            m_Toggles[i] = ActionButton.Create(logic, "Toggle" + i, UIText.Get(tabTexts[i]));
            m_Toggles[i].SetListener(() => OnToggle(section));
            RectTransform tab = tabs.Add(Views.Button("Tab" + section, Theme.Secondary, m_Toggles[i]));
            RectTransform mark = tab.Add(Views.Panel("Selected", Theme.Accent, 3));
            mark.Anchors = AnchorPreset.Bottom;
            mark.Size = new System.Numerics.Vector2(160, 8);
            mark.GameObject.AddComponent(new LayoutElement { IgnoreLayout = true });
            m_ToggleMarks[i] = mark.GameObject;
        }

        // The sections scroll inside the space the tabs leave, so a long list never runs under the bottom bar.
        var body = new RectTransform("Body");
        body.With(new LayoutElement { FlexibleHeight = 1, MinHeight = Theme.RowHeight });
        body.With(new RectMask());
        page.Add(body);
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { Spacing = Theme.Space3, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        body.Add(content);
        body.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });

        RectTransform header = Column(content, "Header");
        header.Add(Views.Label("OffersTitle", UIText.Get(OFFERS_TITLE), Theme.SubheadingSize, Theme.Accent, bold: true, align: TextAnchor.MiddleLeft));
        UIStoreBundles.BundleType[] offers = [UIStoreBundles.BundleType.TokensOffer, UIStoreBundles.BundleType.EnergyOffer, UIStoreBundles.BundleType.StarterPack, UIStoreBundles.BundleType.ConsecutiveDeal];
        m_SaleBundleItems = offers.Select(t => Bind(UISaleBundleItem.Create(header, t))).ToArray();
        m_SeasonPassBuyButton = ActionButton.Create(logic, "SeasonPassBuyButton", UIText.Get(SEE_PASS_LABEL));
        m_SeasonPassBuyButton.SetListener(OnSeasonPassButton);
        m_SeasonPassWidget = Upsell(header, "SeasonPassUpsell", SEASON_PASS_UPSELL_TEXT, m_SeasonPassBuyButton).GameObject;
        m_HeaderContainer = header.GameObject;

        m_NotificationsButton = ActionButton.Create(logic, "NotificationsButton", UIText.Get(NOTIFICATIONS_LABEL));
        m_NotificationsButton.SetListener(OnNotificationsButton);
        m_NotificationsContainer = Upsell(content, "Notifications", NOTIFICATIONS_TEXT, m_NotificationsButton).GameObject;

        m_Sections = [BuildEnergy(content, logic).GameObject, BuildCurrency(content, logic).GameObject, BuildBundles(content).GameObject];
        var battery = new RectTransform("NewBattery") { Anchors = AnchorPreset.Center, Size = new System.Numerics.Vector2(360, 120) };
        battery.With(new Image { Color = Theme.Accent2, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        RectTransform batteryText = battery.Add(Views.Label("Text", UIText.Get(9040025), Theme.SubheadingSize, Theme.Background, bold: true));
        batteryText.Anchors = AnchorPreset.Stretch;
        root.GetComponent<RectTransform>()!.Add(battery);
        m_NewBatteryAnimation = battery.With(new UIBatteryAnimation());
        battery.GameObject.SetActive(false);
    }

    private T Bind<T>(T item) where T : UIStoreItem
    {
        return item;
    }

    private static RectTransform Column(RectTransform parent, string name)
    {
        var column = new RectTransform(name);
        column.With(new VerticalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        parent.Add(column);
        return column;
    }

    private static RectTransform InfoCard(RectTransform parent, string name)
    {
        RectTransform card = parent.Add(Views.Card(name, Theme.DialogWidth));
        VerticalLayoutGroup layout = card.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new RectOffset(Theme.Space4, Theme.Space3);
        layout.Spacing = Theme.Space1;
        return card;
    }

    private static ThemeLabel Text(RectTransform parent, string name, string text, float size, Color colour, bool bold = false)
    {
        ThemeLabel label = parent.Add(Views.Label(name, text, size, colour, bold, TextAnchor.MiddleLeft)).GameObject.GetComponent<ThemeLabel>()!;
        label.RichText = false;
        return label;
    }

    private static RectTransform Row(RectTransform parent, string name)
    {
        var row = new RectTransform(name);
        row.With(new HorizontalLayoutGroup { Spacing = Theme.Space3, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false });
        parent.Add(row);
        return row;
    }

    private static RectTransform Grow(RectTransform rt)
    {
        (rt.GameObject.GetComponent<LayoutElement>() ?? rt.GameObject.AddComponent(new LayoutElement())).FlexibleWidth = 1;
        return rt;
    }

    private RectTransform BuildEnergy(RectTransform page, GameObject logic)
    {
        RectTransform section = Column(page, "EnergySection");
        RectTransform refill = InfoCard(section, "Refill");
        Text(refill, "RefillTitle", UIText.Get(REFILL_TITLE), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        RectTransform refillRow = Row(refill, "RefillRow");
        m_RefillAmountLabel = Text(refillRow, "RefillAmount", "", Theme.BodySize, Theme.Accent2, bold: true);
        Grow(m_RefillAmountLabel.GameObject.GetComponent<RectTransform>()!);
        RectTransform countdown = Row(refillRow, "RefillCountdown");
        Text(countdown, "NextRefill", UIText.Get(NEXT_REFILL_TEXT), Theme.CaptionSize, Theme.TextSecondary);
        m_RefillTimeLabel = Text(countdown, "RefillTime", "", Theme.BodySize, Theme.Text, bold: true);
        m_CapacityMaxedLabel = Text(refillRow, "CapacityMaxed", "", Theme.BodySize, Theme.TextSecondary);
        Grow(m_CapacityMaxedLabel.GameObject.GetComponent<RectTransform>()!);
        // What a refill brings shows only while one runs; at the cap the row says the cap instead.
        m_EnergyClaimnStateObjects =
        [
            new EnergyClaimStateObjects { Objects = [m_RefillAmountLabel.GameObject, countdown.GameObject] },
            new EnergyClaimStateObjects(),
            new EnergyClaimStateObjects { Objects = [m_CapacityMaxedLabel.GameObject] },
        ];

        // One bar per battery the player holds, each filling with the running refill step.
        var slots = new RectTransform("Batteries");
        slots.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        slots.With(new LayoutElement { PreferredHeight = BATTERY_HEIGHT });
        refill.Add(slots);
        m_BatteriesActiveContainers = new GameObject[BATTERY_SLOTS];
        m_BatteriesSliders = new Slider[BATTERY_SLOTS];
        for (int i = 0; i < BATTERY_SLOTS; i++)
        {
            var track = new RectTransform("Battery" + i);
            track.With(new Image { Color = Theme.Background, CornerRadius = BATTERY_HEIGHT / 2, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
            slots.Add(track);
            RectTransform fillArea = track.Add(Views.Fill("FillArea"));
            RectTransform fill = fillArea.Add(Views.Fill("Fill"));
            fill.With(new Image { Color = Theme.Accent2, CornerRadius = BATTERY_HEIGHT / 2, RaycastTarget = false });
            m_BatteriesSliders[i] = track.With(new Slider { FillRect = fill, Interactable = false, TransitionMode = Selectable.Transition.None, MinValue = 0, MaxValue = 1 });
            m_BatteriesActiveContainers[i] = track.GameObject;
        }
        m_BatteryTimerLabels = new ThemeLabel[BATTERY_TIMERS];
        m_BatteryTimerTitleLabels = new ThemeLabel[BATTERY_TIMERS];
        m_BatteryTimerRows = new GameObject[BATTERY_TIMERS];
        for (int i = 0; i < BATTERY_TIMERS; i++)
        {
            RectTransform row = Row(refill, "BatteryTimer" + i);
            m_BatteryTimerTitleLabels[i] = Text(row, "Title", "", Theme.CaptionSize, Theme.TextSecondary);
            Grow(m_BatteryTimerTitleLabels[i].GameObject.GetComponent<RectTransform>()!);
            m_BatteryTimerLabels[i] = Text(row, "Time", "", Theme.CaptionSize, Theme.Accent2, bold: true);
            m_BatteryTimerRows[i] = row.GameObject;
        }

        RectTransform advert = InfoCard(section, "Advert");
        RectTransform advertRow = Row(advert, "AdvertRow");
        RectTransform advertText = Grow(Column(advertRow, "AdvertText"));
        m_EnergyAdRewardLabel = Text(advertText, "AdReward", "", Theme.SubheadingSize, Theme.Accent2, bold: true);
        m_EnergyAdAvailableCountLabel = Text(advertText, "AdCount", "", Theme.CaptionSize, Theme.TextSecondary);
        RectTransform disabled = Row(advertText, "AdDisabled");
        Text(disabled, "AdBackIn", UIText.Get(ADVERTS_BACK_TEXT), Theme.CaptionSize, Theme.TextSecondary);
        m_EnergyAdRefreshTimerLabel = Text(disabled, "AdTimer", "", Theme.CaptionSize, Theme.Text, bold: true);
        m_EnergyAdDisabledContainer = disabled.GameObject;
        m_EnergyAdButton = ActionButton.Create(logic, "EnergyAdButton", UIText.Get(WATCH_ADVERT_LABEL));
        m_EnergyAdButton.SetListener(OnEnergyAdButton);
        Fixed(advertRow.Add(Views.Button("EnergyAd", Theme.Secondary, m_EnergyAdButton)), 380);

        m_SeasonPassEnergyButton = ActionButton.Create(logic, "SeasonPassEnergyButton", UIText.Get(SEE_PASS_LABEL));
        m_SeasonPassEnergyButton.SetListener(OnSeasonPassButton);
        m_SeasonPassFasterEnergyRegenUpsell = Upsell(section, "FasterRegenUpsell", FASTER_REGEN_UPSELL_TEXT, m_SeasonPassEnergyButton).GameObject;

        m_EnergyItems = Enumerable.Range(0, MAX_ITEMS).Select(i => Bind(UIStoreItem.Create<UIStoreItem>(section, "Energy" + i))).ToArray();
        return section;
    }

    private RectTransform BuildCurrency(RectTransform page, GameObject logic)
    {
        RectTransform section = Column(page, "CurrencySection");
        RectTransform free = InfoCard(section, "FreeTokens");
        RectTransform freeRow = Row(free, "FreeRow");
        RectTransform freeText = Grow(Column(freeRow, "FreeText"));
        Text(freeText, "FreeTitle", UIText.Get(FREE_TOKENS_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        m_HCRefillAmountLabel = Text(freeText, "FreeAmount", "", Theme.SubheadingSize, Theme.Money, bold: true);
        RectTransform countdown = Row(freeText, "Countdown");
        Text(countdown, "FreeIn", UIText.Get(FREE_TOKENS_IN_TEXT), Theme.CaptionSize, Theme.TextSecondary);
        m_HCRefillTimeLabel = Text(countdown, "FreeTime", "", Theme.CaptionSize, Theme.Text, bold: true);
        m_ClaimFreeHCButton = ActionButton.Create(logic, "ClaimFreeHCButton", UIText.Get(CLAIM_LABEL));
        m_ClaimFreeHCButton.SetListener(OnClaimFreeHC);
        RectTransform claim = Fixed(freeRow.Add(Views.Button("ClaimFreeHC", Theme.Primary, m_ClaimFreeHCButton)), 300);
        // The drawn button goes with the claim: a claimed one leaves instead of looking ready.
        m_HCReadyToClaimObjects = [claim.GameObject, m_ClaimFreeHCButton.GameObject];
        m_HCCountdownObjects = [countdown.GameObject];
        m_HardCurrencyItems = Enumerable.Range(0, MAX_ITEMS).Select(i => Bind(UIStoreItem.Create<UIStoreItem>(section, "Tokens" + i))).ToArray();
        return section;
    }

    private RectTransform BuildBundles(RectTransform page)
    {
        RectTransform section = Column(page, "BundlesSection");
        RectTransform timer = Row(section, "SimulatorTimer");
        Text(timer, "EventEnds", UIText.Get(EVENT_ENDS_TEXT), Theme.CaptionSize, Theme.TextSecondary);
        m_SimulatorTimerLabel = Text(timer, "EventTime", "", Theme.CaptionSize, Theme.Text, bold: true);
        m_SimulatorItems = Enumerable.Range(0, 4).Select(i => Bind(UIBundleItem.Create(section, "Simulator" + i))).ToArray();
        return section;
    }

    // A card with a line of text and its button beside it.
    private static RectTransform Upsell(RectTransform parent, string name, int text, ActionButton button)
    {
        RectTransform card = InfoCard(parent, name);
        RectTransform row = Row(card, name + "Row");
        ThemeLabel words = Text(row, "Text", UIText.Get(text), Theme.CaptionSize, Theme.Text);
        words.WordWrap = true;
        Grow(words.GameObject.GetComponent<RectTransform>()!);
        Fixed(row.Add(Views.Button(name + "Button", Theme.Primary, button)), 300);
        return card;
    }

    private static RectTransform Fixed(RectTransform button, float width)
    {
        LayoutElement size = button.GameObject.GetComponent<LayoutElement>()!;
        size.FlexibleWidth = 0;
        size.PreferredWidth = width;
        return button;
    }
}
