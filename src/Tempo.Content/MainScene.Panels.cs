using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content;

/// <summary>
/// The five panels of "MainCanvas", named as the UI manager links them: each element is named after
/// its record field and sits below its panel. Every panel has a show/hide animator (a short pop);
/// the reward and lost screens dim the game behind a card. Laid out for a 540 x 960 portrait screen,
/// clear of the HUD's charge bar and hold controls.
/// </summary>
public static partial class MainScene
{
    const string Navy = "#0E1420";
    const string Pill = "#0E1420C8";
    const string Gold = "#FFD24A";
    const string Green = "#3BD16F";
    const string Red = "#FF5A4E";
    const string Grey = "#8A93A3";

    /// <summary>The money the status bar shows, eased towards the stored amount at this share of the rest per second.</summary>
    public const float MoneyEasing = 4f;

    /// <summary>
    /// Puts the five panels into <paramref name="canvas"/> (which carries the UI manager) and has the
    /// manager link them by name at its set-up. The scene needs a <see cref="CollectorScript"/> too.
    /// Drawing order, bottom to top: tap-to-start, upgrades (its buttons over the full-screen tap
    /// button), lost, reward, then the status bar over all of them. They are built hidden (the damage
    /// flash and the settings fold-out too), as their animators have them at the first frame.
    /// </summary>
    public static void PlacePanels(ObjectBuilder canvas)
    {
        var ui = canvas.obj.Get<UIManager>() ?? throw new InvalidOperationException($"'{canvas.obj.name}' has no UIManager to link the panels.");
        ui.linkPanelsAtSetUp = true;
        foreach (var panel in new[] { TapToStartPanel(), UpgradesPanel(), LevelLosePanel(), LevelRewardPanel(), PlayerStatusPanel() })
        {
            // Hidden, as their animators start them: the scene opened for authoring shows no pile of screens.
            AnimationBuilding.PoseAsAnimatorsStart(panel.obj);
            canvas.Child(panel);
        }
    }

    static ObjectBuilder PanelRoot(string name, string popPath = null) =>
        Make.FullRect(name).Animate(UiBuilding.PanelController(name, "Content", popPath));

    static ObjectBuilder Label(string name, string text, float anchorX, float anchorY, float width, float height, float x, float y,
        float size, string hex, FontStyle style = FontStyle.Bold, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        Make.Rect(name, anchorX, anchorY, width, height, x, y).Text(text, size, hex, alignment, style);

    /// <summary>A rounded button with its label child named <paramref name="labelName"/>.</summary>
    internal static ObjectBuilder CardButton(string name, string labelName, string label, string hex, float anchorX, float anchorY,
        float width, float height, float x, float y, float size = 40, string labelHex = Ink)
    {
        var b = Make.Rect(name, anchorX, anchorY, width, height, x, y).Panel(hex, 24).With<Button>(out var button);
        button.targetGraphic = b.obj.Get<Image>();
        if (label != null) b.Child(Label(labelName, label, 0.5f, 0.5f, width, height, 0, 0, size, labelHex));
        return b;
    }

    // ------------------------------------------------------------------ tap to start

    /// <summary>A darkening band low on the screen, and the full-screen tap-to-play button with its text over it.</summary>
    static ObjectBuilder TapToStartPanel()
    {
        var panel = PanelRoot(GeneratedUI.TapToStartPanel.PanelName);
        panel.Child(Make.FullRect("Content")
            .Child(Make.Rect("Background", 0.5f, 0.28f, 540, 130).Image("#0E142088", takesPointer: false))
            .Child(Make.FullRect("TapToPlayButton").Button(null, "#00000000")
                .Child(Make.Rect("TapToPlayText", 0.5f, 0.28f, 460, 90).Text("TAP TO PLAY", 52, Ink, style: FontStyle.Bold).With<UiShadow>())));
        return panel;
    }

    // ------------------------------------------------------------------ upgrades

    /// <summary>Three upgrade cards along the bottom, under the tap-to-play band.</summary>
    static ObjectBuilder UpgradesPanel()
    {
        var panel = PanelRoot(GeneratedUI.UpgradesPanel.PanelName);
        var row = Make.Rect("Horizontal", 0.5f, 0, 516, 186, 0, 14)
            .With<StackLayout>(l => { l.direction = StackDirection.Horizontal; l.spacing = 12; });
        row.Child(UpgradeCard("Amount", "AMOUNT", Make.Rect("AmountUpgradeIcon", 0.5f, 0.5f, 64, 64, 0, 18).Disc("#35B8FF")
            .Child(Label("AmountUpgradeIconMark", "+", 0.5f, 0.5f, 64, 64, 0, 2, 50, Ink))));
        row.Child(UpgradeCard("Move", "MOVE", Make.Rect("MoveUpgradeIcon", 0.5f, 0.5f, 64, 64, 0, 18).Disc("#FF8A1E")
            .Child(Label("MoveUpgradeIconMark", "⚡", 0.5f, 0.5f, 64, 64, 0, 0, 38, Ink))));
        row.Child(UpgradeCard("Earnings", "EARNINGS", Make.Rect("EarningsUpgradeIcon", 0.5f, 0.5f, 64, 64, 0, 18).Picture(PanelArt.Coin)));
        panel.Child(Make.Rect("Content", 0.5f, 0, 540, 214).Child(row));
        return panel;
    }

    /// <summary>
    /// One upgrade button with three looks: 0 affordable (white card, price on a dark pill), 1 too
    /// dear (grey card that cannot be pressed, price on a red pill), 2 at its last level (gold card,
    /// "MAXED" in place of the price). Text slot 0 is the price, slot 1 the level line.
    /// </summary>
    static ObjectBuilder UpgradeCard(string prefix, string title, ObjectBuilder icon)
    {
        var card = Make.Rect(prefix + "UpgradeButton", 0.5f, 0.5f, 164, 186).Panel("#FFFFFF", 22).With<Button>(out var button);
        button.targetGraphic = card.obj.Get<Image>();
        // The look's colour says whether it can be bought; the disabled state adds no tint of its own.
        button.colors.disabledColor = Color.white;

        card.Child(Label(prefix + "UpgradeNameText", title, 0.5f, 1, 156, 30, 0, -10, 21, Navy).Keep(out var name));
        card.Child(icon.Keep(out var iconObj));
        card.Child(Label(prefix + "UpgradeLevelText", "LEVEL 1", 0.5f, 0, 156, 22, 0, 54, 18, "#4A5366").Keep(out var level));
        card.Child(Make.Rect(prefix + "UpgradePricePanel", 0.5f, 0, 140, 44, 0, 10).Panel(Pill, 22, takesPointer: false).Keep(out var price)
            .Child(Make.FullRect(prefix + "UpgradePriceShort").Panel("#C8372D", 22, takesPointer: false).Keep(out var shortOfMoney))
            .Child(Make.Rect(prefix + "UpgradePriceCoin", 0, 0.5f, 30, 30, 8, 0).Picture(PanelArt.Coin))
            .Child(Label(prefix + "UpgradeCostText", "100", 0, 0.5f, 96, 40, 40, 0, 24, Gold).Keep(out var cost)));
        card.Child(Label(prefix + "UpgradeMaxText", "MAXED", 0.5f, 0, 140, 44, 0, 10, 24, Navy).Keep(out var maxed));

        // A look shows only what it lists (every switch hides all of the card's parts first), so each
        // part is listed with everything below it.
        var shown = Subtrees(name, iconObj, level, price);
        shown.Remove(shortOfMoney);
        var texts = new List<Text> { cost.Get<Text>(), level.Get<Text>() };
        var rounded = UiSprites.RoundedRect(22);
        card.With<ButtonOutlook>(o =>
        {
            o.outlooks.Add(new ButtonOutlook.Outlook { isInteractable = true, sprite = rounded, color = Color.FromHex("#FFFFFF"), gosToActivate = new(shown), texts = texts });
            o.outlooks.Add(new ButtonOutlook.Outlook { isInteractable = false, sprite = rounded, color = Color.FromHex("#B9C0CB"), gosToActivate = new(shown) { shortOfMoney }, texts = texts });
            o.outlooks.Add(new ButtonOutlook.Outlook { isInteractable = false, sprite = rounded, color = Color.FromHex(Gold), gosToActivate = Subtrees(name, iconObj, level, maxed), texts = texts });
            o.defaultOutlookId = 0;
        });
        return card;
    }

    static List<SceneObject> Subtrees(params SceneObject[] roots)
    {
        var all = new List<SceneObject>();
        void Add(SceneObject o)
        {
            all.Add(o);
            foreach (var c in o.node.children) Add(c.sceneObject);
        }
        foreach (var r in roots) Add(r);
        return all;
    }

    /// <summary>A full-screen panel: a shade over the game (it takes the presses meant for the game) and a
    /// card on it that pops in and out.</summary>
    static ObjectBuilder CardScreen(string panelName, string shadeName, string shadeHex, ObjectBuilder card) =>
        PanelRoot(panelName, "Content/" + card.obj.name)
            .Child(Make.FullRect("Content")
                .Child(Make.FullRect(shadeName).Image(shadeHex))
                .Child(card));

    /// <summary>A round badge astride a card's top edge, with a white mark on it.</summary>
    static ObjectBuilder Badge(string name, string hex, string mark, float size, float markSize) =>
        Make.Rect(name, 0.5f, 1, size, size, 0, size / 2).Disc(hex)
            .Child(Label(name + "Mark", mark, 0.5f, 0.5f, size, size, 0, markSize / 20, markSize, Ink));

    // ------------------------------------------------------------------ level lost

    /// <summary>A dimmed screen with a card: the title, a line on the reward, and the restart button.
    /// The respawn pair is there for the panel's contract but stays hidden: nothing in this game respawns.</summary>
    static ObjectBuilder LevelLosePanel()
    {
        var card = Make.Rect("LevelLoseCard", 0.5f, 0.5f, 440, 380, 0, 60).Panel("#FFFFFF", 28);
        card.Child(Badge("LevelLoseBadge", Red, "✗", 110, 64));
        card.Child(Label("LevelLoseTitleText", "LEVEL FAILED", 0.5f, 1, 420, 60, 0, -72, 44, Red));
        card.Child(Label("LevelLoseMoneyText", "No reward this time", 0.5f, 1, 420, 40, 0, -134, 24, "#5A6272", FontStyle.Normal));
        card.Child(CardButton("LevelLoseRespawnButton", "LevelLoseRespawnText", "RESPAWN", Grey, 0.5f, 0, 300, 80, 0, 140).Inactive());
        card.Child(CardButton("LevelLoseRestartButton", "LevelLoseRestartText", "RESTART", Red, 0.5f, 0, 300, 92, 0, 40));
        return CardScreen(GeneratedUI.LevelLosePanel.PanelName, "LevelLoseShade", "#0E1420A0", card);
    }

    // ------------------------------------------------------------------ level reward

    /// <summary>
    /// A dimmed screen with the reward card: a star badge, "LEVEL N", "COMPLETE!", the reward on a dark
    /// pill, the x3 button (shown as unavailable: this build has no advertisements to triple a reward
    /// with) and the claim button, which the UI manager brings in a few seconds later.
    /// </summary>
    static ObjectBuilder LevelRewardPanel()
    {
        var card = Make.Rect("MainArea", 0.5f, 0.5f, 460, 540, 0, 70).Panel("#FFFFFF", 28);
        card.Child(Badge("RewardLevelImage", Gold, "★", 128, 84));
        card.Child(Label("LevelRewardTitleText", "LEVEL 1", 0.5f, 1, 420, 60, 0, -78, 48, Navy));
        card.Child(Label("LevelRewardTitleText_2", "COMPLETE!", 0.5f, 1, 420, 44, 0, -136, 32, "#2FB862"));
        card.Child(Make.Rect("LevelRewardMoneyPill", 0.5f, 1, 270, 86, 0, -194).Panel(Navy, 43, takesPointer: false)
            .Child(Make.Rect("MoneyImage", 0, 0.5f, 62, 62, 14, 0).Picture(PanelArt.Coin))
            .Child(Label("LevelRewardMoneyText", "0", 0, 0.5f, 180, 70, 82, 0, 46, Gold)));
        var x3 = CardButton("LevelRewardX3Button", null, null, "#D5DAE1", 0.5f, 1, 380, 96, 0, -302);
        x3.Configure<Button>(b => { b.interactable = false; b.colors.disabledColor = Color.white; });
        x3.Child(Label("LevelRewardX3Text", "x3 REWARD", 0.5f, 1, 380, 50, 0, -8, 32, Grey));
        x3.Child(Label("LevelRewardX3Note", "Unavailable: no ads in this build", 0.5f, 0, 380, 30, 0, 10, 17, "#5A6272", FontStyle.Normal));
        card.Child(x3);
        card.Child(CardButton("LevelRewardButton", "LevelRewardButtonText", "CLAIM", Green, 0.5f, 0, 300, 92, 0, 26));
        return CardScreen(GeneratedUI.LevelRewardPanel.PanelName, "Background", "#0E1420C0", card);
    }

    // ------------------------------------------------------------------ player status

    /// <summary>
    /// Along the top edge: the money (eased towards the stored amount), the level, and the settings
    /// gear with its vibration fold-out; under them the progress bar ending in a goal circle. The
    /// health area is laid out but draws nothing, as nothing in this game has health. Over the whole
    /// screen, the damage flash (hidden until it blinks).
    /// </summary>
    static ObjectBuilder PlayerStatusPanel()
    {
        var panel = PanelRoot(GeneratedUI.PlayerStatusPanel.PanelName);
        var content = Make.Rect("Content", 0.5f, 1, 540, 150);

        content.Child(Make.Rect("MoneyArea", 0, 1, 164, 46, 12, -10).Panel(Pill, 23)
            .Child(Make.Rect("MoneyIcon", 0, 0.5f, 38, 38, 5, 0).Picture(PanelArt.Coin))
            .Child(Label("MoneyText", "0", 0, 0.5f, 112, 40, 48, 0, 26, Ink, alignment: TextAlignment.MiddleLeft).Keep(out var money)));
        // The easing starts from 0 at its first frame. On the money area, which stays switched off until
        // the bar first shows, that first frame was the first show, so the bar opened on a count up to
        // money nobody had just earned. On the panel, which is never switched off, it counts while the
        // bar is still hidden, and the bar shows the money there is.
        var easing = panel.obj.Add<SetValueWithAnim>();
        easing.valueName = "money";
        easing.valueText = money.Get<Text>();
        easing.animSpeed = MoneyEasing;

        content.Child(Make.Rect("LevelPill", 1, 1, 114, 46, -66, -10).Panel(Pill, 23)
            .Child(Label("LevelText", "LEVEL 1", 0.5f, 0.5f, 110, 40, 0, 0, 20, Gold)));

        content.Child(Make.Rect("HealthArea", 0, 1, 120, 40, 12, -62)
            .Child(Make.Rect("HealthIcon", 0, 0.5f, 32, 32, 0, 0).Image("#00000000", takesPointer: false))
            .Child(Label("HealthText", "", 0, 0.5f, 80, 32, 38, 0, 20, Ink)));

        content.Child(Make.Rect("ProgressArea", 0.5f, 1, 400, 48, 0, -64)
            .Child(Make.Rect("ProgressOutline", 0, 0.5f, 364, 30, 0, 0).Panel("#FFFFFF", 15, takesPointer: false))
            .Child(Make.Rect("ProgressBg", 0, 0.5f, 356, 22, 4, 0).Panel(Navy, 11, takesPointer: false))
            .Child(Make.Rect("ProgressFill", 0, 0.5f, 356, 22, 4, 0).Image(Gold, takesPointer: false)
                .Configure<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0; }))
            .Child(Make.Rect("ProgressCircle", 1, 0.5f, 48, 48, 0, 0)
                .Child(Make.FullRect("ProgressCircleOutline").Disc("#FFFFFF"))
                .Child(Make.Rect("ProgressCircleGoal", 0.5f, 0.5f, 38, 38).Disc(Gold)
                    .Child(Label("ProgressGoalStar", "★", 0.5f, 0.5f, 38, 38, 0, 1, 24, Navy)))));

        // Last, so the settings fold-out opens over the progress bar rather than under it.
        content.Child(SettingsArea());

        panel.Child(content);
        panel.Child(Make.FullRect("PlayerDamageImage").Image("#FF202060", takesPointer: false)
            .Animate(UiBuilding.BlinkController("PlayerDamage")));
        return panel;
    }

    /// <summary>The gear and, folded out below it, the vibration switch: the button shown is the one that
    /// switches the setting over ("VIBRATION: ON" turns it off).</summary>
    static ObjectBuilder SettingsArea()
    {
        var area = Make.Rect("SettingsArea", 1, 1, 210, 140, -10, -10);
        area.Child(Make.Rect("SettingsButton", 1, 1, 46, 46, 0, 0).Panel(Pill, 23).With<Button>(out var gear)
            .Child(Make.Rect("SettingsIcon", 0.5f, 0.5f, 30, 30).Picture(PanelArt.Gear)));
        gear.targetGraphic = gear.sceneObject.Get<Image>();

        var on = CardButton("VibrationOffButton", "VibrationOffButtonText", "VIBRATION: ON", Green, 0.5f, 0.5f, 194, 56, 0, 0, 20);
        var off = CardButton("VibrationOnButton", "VibrationOnButtonText", "VIBRATION: OFF", Grey, 0.5f, 0.5f, 194, 56, 0, 0, 20).Inactive();
        area.Child(Make.Rect("SettingsAnimation", 1, 1, 210, 76, 0, -54).Panel("#0E1420E6", 18).With<Button>()
            .Animate(UiBuilding.FoldOutController("SettingsFoldOut")).Keep(out var fold)
            .Child(Make.FullRect("VibrationParent").Child(on).Child(off)));
        fold.Get<Button>().transition = SelectableTransition.None;

        area.With<VibrationButton>(v =>
        {
            v.button = gear;
            v.buttonOff = on.obj.Get<Button>();
            v.buttonOn = off.obj.Get<Button>();
            v.animator = fold.Get<Animator>();
        });
        return area;
    }
}
