/*
 * Builds and fills the visible side of the bundle offer dialog. BuildLook makes one hidden panel
 * for each bundle mode and stores it in m_Bundles; SetupPanel later shows the panel of the wanted
 * mode and writes the rewards, sale texts and cost into it. ApplyLook colours that panel and loads
 * its picture, which may arrive later. The callback given to visual.Bind keeps the timer and the
 * frame colour current and retries the look while none is applied. Title, sale and timer texts and
 * the bundle type are fields of the dialog that must be set before they are read here.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

public partial class BundleDialogBox
{
    public const int ONE_OFF_PURCHASE_TEXT = 9040051;
    /// <summary>
    /// Reward slots in a normal panel, and in each half of a one-plus-one. Rewards beyond the
    /// fourth have no slot and are not shown.
    /// </summary>
    public const int REWARD_ENTRIES = 4;
    private const float ART_SIZE = 176;
    private const float ICON_SIZE = 40;

    /// <summary>One reward on a panel: a round icon in the reward's colour, its amount, and a strike for an old value.</summary>
    public sealed class BundleRewardEntry
    {
        /// <summary>
        /// What Setup and Hide switch on and off. Entry sets it to the amount label; for entries
        /// that own their row the builder replaces it with the row, so icon and background go too.
        /// </summary>
        public GameObject Root = null!;
        /// <summary>
        /// Null for a deal's old value, which is built without an icon.
        /// </summary>
        public Image? Icon;
        public ThemeLabel Amount = null!;
        /// <summary>
        /// The reward shown now, or null while the entry is hidden.
        /// </summary>
        public RewardData? reward;

        public void Setup(RewardData reward)
        {
            this.reward = reward;
            Amount.Text = UIStoreItem.RewardText(reward.Type, reward.Amount);
            if (Icon != null)
                Icon.Color = SeasonViews.RewardColour(reward.Type);
            Root.SetActive(true);
        }

        public void Hide()
        {
            reward = null;
            Root.SetActive(false);
        }
    }

    /// <summary>The panel that serves one mode: its art and colours, its reward entries and its sale notes.</summary>
    public sealed class BundleSpecific
    {
        /// <summary>
        /// The key GetBundleDataToSetup searches by.
        /// </summary>
        public BundleMode Bundles;
        public GameObject Container = null!;
        /// <summary>
        /// BuildPanel puts the dialog's one purchase button here for each mode, so the panels share
        /// it and a change made through one holds for the others.
        /// </summary>
        public ActionButton[] PurchaseBundleButtons = [];
        public ThemeLabel[] BundleLabels = [];
        public ThemeLabel[] BundleCostLabels = [];
        /// <summary>
        /// Stays empty for a one-plus-one bundle, whose entries are kept in the dialog's
        /// m_DoubleBundleRewards1 and m_DoubleBundleRewards2.
        /// </summary>
        public BundleRewardEntry[] Rewards = [];
        public GradientEffect[] Gradients = [];
        /// <summary>
        /// The three colour groups are gathered while the panel is built. ApplyLook gives a group
        /// one colour, so a new part takes the bundle's colours by joining one of these lists.
        /// </summary>
        public Image[] ImagesToColourLight = [];
        public Image[] ImagesToColourMedium = [];
        public Image[] ImagesToColourDark = [];
        public Image[] BundleImages = [];
        public ThemeLabel[] LabelsToColour = [];
        /// <summary>
        /// Null in modes built without a sale badge; likewise the old cost and timer labels are
        /// null without a notes row. SetupPanel tests for this before writing their texts.
        /// </summary>
        public ThemeLabel? SalePercentageLabel;
        public ThemeLabel? CostOldValueLabel;
        public ThemeLabel? TimerLabel;
        /// <summary>
        /// Filled for the consecutive deal, where entry i stands in the same row as Rewards[i].
        /// Empty in the other modes.
        /// </summary>
        public BundleRewardEntry[] RewardsOldValue = [];
        /// <summary>The row of the old cost and the countdown, hidden while both are empty.</summary>
        public GameObject? SaleNotes;
        /// <summary>The drawn stand-in for the bundle's picture, shown while it has none.</summary>
        public GameObject? ArtStandIn;
    }

    public GameObject? m_AllBundlesContainer;
    /// <summary>
    /// Empty until BuildLook has run, which SetupPanel takes as having no view to fill.
    /// </summary>
    public BundleSpecific[] m_Bundles = [];
    public GameObject? m_OneOffPurchaseContainer;
    public BundleRewardEntry[] m_DoubleBundleRewards1 = [];
    public BundleRewardEntry[] m_DoubleBundleRewards2 = [];
    private readonly AsyncSprite m_BundleSprite = new();
    /// <summary>
    /// The look last found for the bundle, or null if none was. The callback in BuildLook retries
    /// while this is null and uses its medium colour for the card's outline.
    /// </summary>
    private UIStoreBundles.StoreBundleCosmetics? m_AppliedLook;

    /// <summary>The first panel serving a mode, or none.</summary>
    public BundleSpecific? GetBundleDataToSetup(BundleMode mode) => Array.Find(m_Bundles, b => b.Bundles == mode);

    /// <summary>The panel shown now, or none.</summary>
    public BundleSpecific? shownPanel => Array.Find(m_Bundles, b => b.Container.ActiveSelf);

    /// <summary>
    /// Fills the mode's panel: the bundle's colours, picture and name, its rewards (two halves for a one-plus-one),
    /// the sale notes and the cost. False when no panel serves the mode.
    /// </summary>
    private bool SetupPanel(StoreBalanceData item, BundleMode mode, bool liveRace)
    {
        // No panels means the view has not been built, which is not a failure. A false here would
        // tell the caller that the mode cannot be shown.
        if (m_Bundles.Length == 0)
            return true;
        if (GetBundleDataToSetup(mode) is not { } panel)
            return false;
        GameUtility.SetActive(m_OneOffPurchaseContainer, liveRace);
        // One panel stays active and the rest are switched off. shownPanel depends on this, since
        // it returns the first active panel it finds.
        foreach (BundleSpecific other in m_Bundles)
            other.Container.SetActive(other == panel);
        ApplyLook(panel);
        foreach (ActionButton button in panel.PurchaseBundleButtons)
            button.Interactable = true;
        foreach (ThemeLabel label in panel.BundleLabels)
            label.Text = m_Title;
        // A bundle without rewards is treated as an empty list, so the loops below hide the slots
        // instead of leaving those of an earlier bundle.
        RewardData[] rewards = item.Rewards ?? [];
        if (mode == BundleMode.OnePlusOneBundle)
        {
            // Two equal halves of the bundle.
            for (int i = 0; i < Math.Max(m_DoubleBundleRewards1.Length, m_DoubleBundleRewards2.Length); i++)
            {
                // Both columns show the same half: a reward of 500 appears as 250 on each side. A
                // new RewardData is made so that the amount in the store's own data is not
                // changed.
                RewardData? half = i < rewards.Length ? new RewardData { Type = rewards[i].Type, Amount = rewards[i].Amount / 2 } : null;
                SetEntry(m_DoubleBundleRewards1, i, half);
                SetEntry(m_DoubleBundleRewards2, i, half);
            }
        }
        else
        {
            for (int i = 0; i < panel.Rewards.Length; i++)
                SetEntry(panel.Rewards, i, i < rewards.Length ? rewards[i] : null);
        }
        // A deal's old values are its rewards without the bonus, entry by entry.
        for (int i = 0; i < panel.RewardsOldValue.Length; i++)
        {
            // The old amount is worked out from the reward and the item's SaleBonus. Null hides
            // the slot, as for a deal with fewer rewards than slots; the label alone is hidden,
            // since it is this entry's Root.
            RewardData? old = mode == BundleMode.ConsecutiveDeal && i < rewards.Length
                ? new RewardData { Type = rewards[i].Type, Amount = UISaleBundleItem.ConsecutiveDealOldAmount(rewards[i].Amount, item.SaleBonus) }
                : null;
            SetEntry(panel.RewardsOldValue, i, old);
        }
        if (panel.SalePercentageLabel != null)
            panel.SalePercentageLabel.Text = m_SalePercentage;
        // The label's parent is the coloured pill, and it is the one switched off. Hiding the
        // label alone would leave an empty pill in the header.
        GameUtility.SetActive(panel.SalePercentageLabel?.GameObject.GetComponent<RectTransform>()?.Parent?.GameObject, m_SalePercentage.Length > 0);
        // m_OldCost decides whether an old price is shown, while the text is made again from the
        // item. Using the type of the present cost gives both prices the same format.
        if (panel.CostOldValueLabel != null)
            panel.CostOldValueLabel.Text = m_OldCost.Length > 0 ? UIStoreItem.CostText(new StoreCostData { Type = item.Cost.Type, Amount = OldCostAmount(item) }) : "";
        GameUtility.SetActive(panel.CostOldValueLabel?.GameObject, m_OldCost.Length > 0);
        foreach (ThemeLabel label in panel.BundleCostLabels)
            label.Text = UIStoreItem.CostText(item.Cost);
        // Cleared so that the countdown of an earlier offer is not left here; the callback in
        // BuildLook writes m_TimerText into it.
        if (panel.TimerLabel != null)
            panel.TimerLabel.Text = "";
        return true;
    }

    private static int OldCostAmount(StoreBalanceData item) => UISaleBundleItem.SaleTexts(item).OldCost;

    private static void SetEntry(BundleRewardEntry[] entries, int i, RewardData? reward)
    {
        // The one-plus-one loop runs to the longer of its two columns, so an index past the end of
        // the shorter one is ignored here.
        if (i >= entries.Length)
            return;
        if (reward != null)
            entries[i].Setup(reward);
        else
            entries[i].Hide();
    }

    /// <summary>
    /// The bundle's gradient, its light, medium and dark colours, its text colour and its picture; where it has no
    /// picture, the drawn stand-in in its colours. Before the looks have loaded the panel keeps the theme's colours.
    /// </summary>
    private void ApplyLook(BundleSpecific panel)
    {
        UIStoreBundles.StoreBundleCosmetics? look = UISaleBundleItem.Looks?.GetBundleUIData(m_BundleType);
        // Stored before the null test on purpose: a missing look has to leave m_AppliedLook null,
        // or the callback in BuildLook would not try again.
        m_AppliedLook = look;
        if (look == null)
            return;
        foreach (GradientEffect gradient in panel.Gradients)
        {
            gradient.From = look.Gradient.From;
            gradient.To = look.Gradient.To;
        }
        foreach (Image image in panel.ImagesToColourLight)
            image.Color = look.LightColour;
        foreach (Image image in panel.ImagesToColourMedium)
            image.Color = look.MediumColour;
        foreach (Image image in panel.ImagesToColourDark)
            image.Color = look.DarkColour;
        foreach (ThemeLabel label in panel.LabelsToColour)
            label.Color = look.TextColour;
        foreach (Image image in panel.BundleImages)
        {
            image.Sprite = null;
            image.GameObject.SetActive(false);
        }
        GameUtility.SetActive(panel.ArtStandIn, true);
        if (look.BundleImage.Length == 0 || panel.BundleImages.Length == 0)
            return;
        // Kept in a local because m_BundleType may have changed by the time the callback runs, and
        // the two are compared there.
        UIStoreBundles.BundleType type = m_BundleType;
        m_BundleSprite.Load(look.BundleImage, () =>
        {
            // A picture that arrives after the dialog moved to another bundle is not shown.
            if (m_BundleSprite.sprite is not { } sprite || type != m_BundleType || GameObject == null || GameObject.IsDestroyed)
                return;
            foreach (Image image in panel.BundleImages)
            {
                image.Sprite = sprite;
                image.GameObject.SetActive(true);
            }
            GameUtility.SetActive(panel.ArtStandIn, false);
        });
    }

    protected override void OnDestroy()
    {
        // The loader is a plain object created by this dialog, so the dialog passes its own
        // destruction on to it.
        m_BundleSprite.OnDestroy();
        base.OnDestroy();
    }

    void IDialogLook.BuildLook(DialogVisual visual, RectTransform content) => BuildLook(visual, content, this);

    /// <summary>The offer's card: one panel per mode (header in the bundle's colours, rewards, sale notes), then the buttons.</summary>
    private static void BuildLook(DialogVisual visual, RectTransform content, BundleDialogBox dialog)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        RectTransform all = card.Add(new RectTransform("AllBundles"));
        all.With(new VerticalLayoutGroup { Spacing = Theme.Space3, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        dialog.m_AllBundlesContainer = all.GameObject;
        var panels = new List<BundleSpecific>();
        // With a panel for each declared mode, GetBundleDataToSetup finds one for every value of
        // the enum. A mode added later gets the plain reward list unless BuildPanel names it.
        foreach (BundleMode mode in Enum.GetValues<BundleMode>())
            panels.Add(BuildPanel(all, dialog, mode));
        dialog.m_Bundles = panels.ToArray();
        RectTransform oneOff = card.Add(Views.Label("OneOffPurchase", UIText.Get(ONE_OFF_PURCHASE_TEXT), Theme.CaptionSize, Theme.TextSecondary));
        dialog.m_OneOffPurchaseContainer = oneOff.GameObject;
        // Hidden until SetupPanel is called with liveRace true.
        oneOff.GameObject.SetActive(false);
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(
            Views.Button("Close", Theme.Secondary, dialog.m_CloseButtons[0]),
            Views.StudioButton("Purchase", Theme.Primary, dialog.m_PurchaseButton!)));
        visual.SetCard(card);
        Image frame = card.GameObject.GetComponent<Image>()!;
        visual.Bind(() =>
        {
            // The looks may arrive after the dialog opened: the panel takes them then.
            if (dialog.m_AppliedLook == null && UISaleBundleItem.Looks != null && dialog.shownPanel is { } shown)
                dialog.ApplyLook(shown);
            // Until a look is applied the outline keeps the theme's accent colour.
            frame.OutlineColor = dialog.m_AppliedLook?.MediumColour ?? Theme.Accent;
            // The countdown is copied from the dialog's text, and an empty text hides the label so
            // that it takes no room in the notes row.
            if (dialog.shownPanel?.TimerLabel is { } timer)
            {
                timer.Text = dialog.m_TimerText;
                timer.GameObject.SetActive(dialog.m_TimerText.Length > 0);
            }
            // ActiveSelf reads the old cost label's own switch, whatever its parents are. The
            // label sits inside this very row, so a test that counted parents would be false once
            // the row was hidden and could not bring it back.
            if (dialog.shownPanel is { SaleNotes: { } notes } panel)
                GameUtility.SetActive(notes, dialog.m_TimerText.Length > 0 || panel.CostOldValueLabel?.GameObject.ActiveSelf == true);
        });
    }

    private static BundleSpecific BuildPanel(RectTransform parent, BundleDialogBox dialog, BundleMode mode)
    {
        var panel = new BundleSpecific { Bundles = mode, PurchaseBundleButtons = [dialog.m_PurchaseButton!] };
        RectTransform root = parent.Add(new RectTransform("Panel" + mode));
        root.With(new VerticalLayoutGroup { Spacing = Theme.Space3, ChildAlignment = TextAnchor.UpperCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        panel.Container = root.GameObject;
        // The lists are filled as the parts are built, by BuildArt and RewardColumn too, and
        // become the panel's arrays at the end.
        var light = new List<Image>();
        var medium = new List<Image>();
        var dark = new List<Image>();

        // The header: the bundle's gradient behind its picture, its name and its sale badge.
        RectTransform header = SeasonViews.Row("Header", ART_SIZE + 2 * Theme.Space3, Theme.Space3);
        // The row's height is ART_SIZE plus Space3 twice, which matches the padding set below and
        // leaves the art its full 176.
        root.Add(header);
        header.With(new Image { Color = Color.White, CornerRadius = Theme.CardRadius, RaycastTarget = false });
        panel.Gradients = [header.With(new GradientEffect { Orientation = GradientEffect.Direction.Horizontal, From = Theme.Accent, To = Theme.SurfaceRaised })];
        HorizontalLayoutGroup headerLayout = header.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        headerLayout.Padding = new RectOffset(Theme.Space3);
        headerLayout.ChildForceExpandHeight = false;
        BuildArt(header, panel, light, medium, dark);
        RectTransform texts = header.Add(new RectTransform("Texts"));
        texts.With(new VerticalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // The art has a fixed width, so the texts take what is left of the header.
        texts.With(new LayoutElement { FlexibleWidth = 1 });
        ThemeLabel title = Plain(texts.Add(Views.Label("Title", "", Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft)));
        panel.BundleLabels = [title];
        panel.LabelsToColour = [title];
        // In the other modes the badge is not built and SalePercentageLabel stays null.
        if (mode is BundleMode.TokensOffer or BundleMode.EnergyOffer or BundleMode.StarterPack or BundleMode.ConsecutiveDeal)
        {
            RectTransform badgeRow = SeasonViews.Row("SaleBadge", Theme.SubheadingSize * 1.5f, 0);
            badgeRow.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
            texts.Add(badgeRow);
            RectTransform pill = badgeRow.Add(new RectTransform("Pill"));
            pill.With(new HorizontalLayoutGroup { Padding = new RectOffset(Theme.Space3, 0, Theme.Space3, 0), ControlChildWidth = true, ControlChildHeight = true });
            dark.Add(pill.With(new Image { Color = Theme.Positive, CornerRadius = Theme.PillRadius, RaycastTarget = false }));
            panel.SalePercentageLabel = Plain(pill.Add(Views.Label("SalePercentage", "", Theme.SubheadingSize, Theme.Text, bold: true)));
            // The badge keeps to its text's width.
            badgeRow.Add(new RectTransform("Rest")).With(new LayoutElement { FlexibleWidth = 1 });
            // The list is replaced so that the badge's text takes the look's text colour along
            // with the title.
            panel.LabelsToColour = [title, panel.SalePercentageLabel];
        }

        if (mode == BundleMode.OnePlusOneBundle)
        {
            RectTransform halves = SeasonViews.Row("Halves", 0, Theme.Space3);
            // These settings lift the fixed height that the row was created with, so that it can
            // grow with the reward columns inside it.
            halves.GameObject.GetComponent<LayoutElement>()!.MinHeight = 0;
            halves.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = -1;
            halves.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false;
            root.Add(halves);
            dialog.m_DoubleBundleRewards1 = RewardColumn(halves, "Half1", medium);
            Plain(halves.Add(Views.Label("Plus", "+", Theme.HeadingSize, Theme.Text, bold: true)));
            dialog.m_DoubleBundleRewards2 = RewardColumn(halves, "Half2", medium);
        }
        else
        {
            RectTransform list = root.Add(new RectTransform("Rewards"));
            list.With(new VerticalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
            var rewards = new BundleRewardEntry[REWARD_ENTRIES];
            var olds = new List<BundleRewardEntry>();
            for (int i = 0; i < REWARD_ENTRIES; i++)
            {
                RectTransform row = SeasonViews.Row("Reward" + i, ICON_SIZE + 2 * Theme.Space3, Theme.Space3);
                row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
                HorizontalLayoutGroup rowLayout = row.GameObject.GetComponent<HorizontalLayoutGroup>()!;
                rowLayout.Padding = new RectOffset(Theme.Space3, 0, Theme.Space3, 0);
                rowLayout.ChildAlignment = TextAnchor.MiddleLeft;
                rowLayout.ChildForceExpandHeight = false;
                list.Add(row);
                rewards[i] = Entry(row, "New", Theme.SubheadingSize, Theme.Text);
                // With the row as Root, hiding an unused reward removes its background and any old
                // value beside it, not just the amount.
                rewards[i].Root = row.GameObject;
                if (mode == BundleMode.ConsecutiveDeal)
                {
                    // The amount without the deal's bonus, struck through beside the new one.
                    BundleRewardEntry old = Entry(row, "Old", Theme.BodySize, Theme.TextSecondary, icon: false);
                    Strike(old.Amount);
                    olds.Add(old);
                }
            }
            panel.Rewards = rewards;
            panel.RewardsOldValue = olds.ToArray();
        }

        // The consecutive deal has a sale badge but no notes row: it shows its saving as old
        // reward amounts, not as an old price, and has no timer label.
        if (mode is BundleMode.TokensOffer or BundleMode.EnergyOffer or BundleMode.StarterPack)
        {
            RectTransform notes = SeasonViews.Row("SaleNotes", Theme.BodySize * 1.5f, Theme.Space4);
            root.Add(notes);
            panel.CostOldValueLabel = Plain(notes.Add(Views.Label("CostOldValue", "", Theme.BodySize, Theme.TextSecondary)));
            Strike(panel.CostOldValueLabel);
            panel.TimerLabel = Plain(notes.Add(Views.Label("Timer", "", Theme.BodySize, Theme.Accent, bold: true)));
            panel.TimerLabel.GameObject.SetActive(false);
            panel.SaleNotes = notes.GameObject;
        }
        panel.ImagesToColourLight = light.ToArray();
        panel.ImagesToColourMedium = medium.ToArray();
        panel.ImagesToColourDark = dark.ToArray();
        // Panels start hidden, so shownPanel gives null until SetupPanel has chosen one.
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The bundle's picture, or while it has none a gift box drawn in its colours: a medium box under a dark lid,
    /// tied with a light ribbon and bow.
    /// </summary>
    private static void BuildArt(RectTransform parent, BundleSpecific panel, List<Image> light, List<Image> medium, List<Image> dark)
    {
        var art = new RectTransform("BundleArt");
        art.With(new LayoutElement { PreferredWidth = ART_SIZE, MinWidth = ART_SIZE, PreferredHeight = ART_SIZE, MinHeight = ART_SIZE });
        parent.Add(art);
        RectTransform standIn = Views.Fill("StandIn", art.GameObject);
        panel.ArtStandIn = standIn.GameObject;
        Image Part(string name, Vector2 min, Vector2 max, float radius, List<Image> group, bool circle = false)
        {
            var rt = new RectTransform(name, standIn.GameObject) { Anchors = new AnchorPreset(min, max, new Vector2(0.5f, 0.5f)), Insets = new RectOffset(0) };
            Image image = rt.With(new Image { Color = Color.White, CornerRadius = radius, Circle = circle, RaycastTarget = false });
            group.Add(image);
            return image;
        }
        // The header's gradient starts in the medium colour, so the box is light and its ties dark.
        Part("Box", new(0.12f, 0.38f), new(0.88f, 0.96f), 16, light);
        // The pieces overlap a little so that no gap shows between them: the lid ends at 0.42
        // where the box starts at 0.38, and the bow ends at 0.28 where the lid starts at 0.26.
        Part("Lid", new(0.06f, 0.26f), new(0.94f, 0.42f), 12, dark);
        Part("RibbonDown", new(0.44f, 0.26f), new(0.56f, 0.96f), 0, medium);
        Part("BowLeft", new(0.24f, 0.06f), new(0.48f, 0.28f), 0, dark, circle: true);
        Part("BowRight", new(0.52f, 0.06f), new(0.76f, 0.28f), 0, dark, circle: true);
        RectTransform picture = Views.Fill("BundleImage", art.GameObject);
        panel.BundleImages = [picture.With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false })];
        picture.GameObject.SetActive(false);
    }

    /// <summary>One half of a one-plus-one bundle: a band in the bundle's medium colour over its reward entries.</summary>
    private static BundleRewardEntry[] RewardColumn(RectTransform parent, string name, List<Image> medium)
    {
        RectTransform column = parent.Add(new RectTransform(name));
        column.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.Space2), Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // Both halves get the same flexible width, so they share the row's spare room equally on
        // either side of the plus sign.
        column.With(new LayoutElement { FlexibleWidth = 1 });
        column.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        // A band in the bundle's colour heads each half; the text sits on the plain fill.
        medium.Add(SeasonViews.Block(column, "Band", Theme.Accent, 0, 8, 4));
        var entries = new BundleRewardEntry[REWARD_ENTRIES];
        for (int i = 0; i < entries.Length; i++)
        {
            RectTransform row = SeasonViews.Row("Reward" + i, ICON_SIZE + Theme.Space2, Theme.Space2);
            row.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
            row.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false;
            column.Add(row);
            entries[i] = Entry(row, "Amount", Theme.BodySize, Theme.Text);
            // The whole row is switched, so a half with two rewards does not keep two empty rows
            // below them.
            entries[i].Root = row.GameObject;
        }
        return entries;
    }

    private static BundleRewardEntry Entry(RectTransform row, string name, float size, Color colour, bool icon = true)
    {
        // Without an icon the entry is an old value: Icon stays null, which Setup allows for, and
        // the amount below is not bold. The icon's first colour holds until Setup sets the
        // reward's own.
        Image? image = icon ? SeasonViews.Block(row, name + "Icon", Theme.Money, ICON_SIZE, ICON_SIZE, Theme.PillRadius) : null;
        ThemeLabel amount = Plain(row.Add(Views.Label(name + "Amount", "", size, colour, bold: icon, align: TextAnchor.MiddleLeft)));
        return new BundleRewardEntry { Root = amount.GameObject, Icon = image, Amount = amount };
    }

    /// <summary>A line through a label's middle: a value that no longer holds.</summary>
    private static void Strike(ThemeLabel label)
    {
        // The line is a child of the label, so it moves and hides with it and needs no handling of
        // its own.
        var line = new RectTransform("Strike", label.GameObject) { Anchors = AnchorPreset.StretchMiddle, Size = new Vector2(8, 4) };
        line.With(new Image { Color = Theme.Negative, RaycastTarget = false });
    }

    /// <summary>
    /// Turns markup off, so a bundle's name or a price is drawn character for character. The
    /// transform must already carry a ThemeLabel, as those made by Views.Label here do.
    /// </summary>
    private static ThemeLabel Plain(RectTransform rt)
    {
        ThemeLabel label = rt.GameObject.GetComponent<ThemeLabel>()!;
        label.RichText = false;
        return label;
    }
}
