using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content;

public static partial class MainScene
{
    const string Ink = "#FFFFFF";
    const string Shade = "#0E1420";

    /// <summary>The one screen canvas: bubbles, HUD, title, screens, the panels and, on top, the flash.</summary>
    static SceneObject BuildCanvas(LevelController levels, TimeControlScript timeControl)
    {
        var canvas = UiBuilding.Canvas("MainCanvas").With<UIManager>(out var ui);
        ui.canvas = canvas;

        canvas.Child(Make.FullRect("BubbleLayer").With<BubbleController>(out var bubbles));
        bubbles.ParentObject = bubbles.node;
        bubbles.BubblePrefabs = new[] { WarningBubble() };

        canvas.Child(Hud(out var hud, timeControl));
        levels.GameplayUIObj = hud;

        canvas.Child(Make.Rect("LevelNameText", 0.5f, 0.8f, 500, 140).Text("", 44, Ink, style: FontStyle.Bold)
            .With<UiShadow>().Keep(out var title));
        levels.LevelNameText = title.Get<Text>();

        canvas.Child(ResultScreen("LevelCompleted", "LEVEL COMPLETE", "All safe!", "NextButton", "Next", "#3BD16F",
            () => levels.ChangeLevel(NextAfter(levels))).Keep(out var completed));
        canvas.Child(ResultScreen("LevelFailed", "LEVEL FAILED", "Try another moment", "RetryButton", "Retry", "#FF5A4E",
            () => levels.ChangeLevel(0)).Keep(out var failed));
        levels.LevelCompletedObj = completed;
        levels.LevelFailedObj = failed;
        PlacePanels(canvas);

        canvas.Child(Make.FullRect("FlashOverlay").Image("#FFFFFF00", takesPointer: false).With<ColourFlashOverlay>());
        canvas.Child(PauseOverlay());
        return canvas;
    }

    /// <summary>The charge bar and the hint on a dark band at the top (under the status bar's row of money,
    /// level and settings, which the band takes in too), a sight at the centre and the two hold controls
    /// at the bottom (shown while something is in the sight). The band keeps the HUD readable over
    /// whatever passes under it, the warning bubbles included.</summary>
    static ObjectBuilder Hud(out GameplayUI hud, TimeControlScript timeControl)
    {
        var root = Make.FullRect("GameplayUI").With<GameplayUI>(out hud);
        root.Child(Make.Rect("HudBand").Image("#0E1420D8", takesPointer: false)
            .Do(b => { b.rect.anchorMin = new Vector2(0, 1); b.rect.anchorMax = Vector2.One; b.rect.pivot = new Vector2(0.5f, 1); b.rect.sizeDelta = new Vector2(0, 168); }));
        root.Child(Make.Rect("ChargeBar", 0.5f, 1, 360, 28, 0, -96).Image("#3A3F4A", takesPointer: false).Keep(out var bar)
            .Child(Make.FullRect("ChargeFill").Image("#FFD24A", takesPointer: false)
                .Configure<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Horizontal; })));
        root.Child(Make.Rect("ChargeTitle", 0.5f, 1, 360, 30, 0, -62).Text("TIME CHARGE", 22, "#FFD24A", style: FontStyle.Bold));
        root.Child(Make.Rect("ChargePercentage", 0.5f, 1, 120, 28, 0, -96).Text("100 %", 20, Shade, style: FontStyle.Bold).Keep(out var percent));
        // A white dot in a dark rim, so the centre of the view shows on the white bus and the dark road alike.
        root.Child(Make.Rect("Sight", 0.5f, 0.5f, 16, 16).Image("#0E1420C0", takesPointer: false)
            .Child(Make.Rect("SightDot", 0.5f, 0.5f, 8, 8).Image("#FFFFFF", takesPointer: false)));

        root.Child(Make.Rect("ControlCanvas", 0.5f, 0, 540, 150, 0, 24).Keep(out var controls)
            .Child(HoldControl("SlowButton", "SLOW", SlowColour, -120, out var slowHold, out var slowButton))
            .Child(HoldControl("FastButton", "FAST", FastColour, 120, out var fastHold, out var fastButton)));
        root.Child(Make.Rect("ControlHint", 0.5f, 1, 520, 26, 0, -132)
            .Text("Aim, then hold SLOW or FAST (or the right or left button)", 18, Ink));

        hud.ProgressBar = bar;
        hud.ProgressBarPercentage = percent.Get<Text>();
        // The time control reads the hold control that speeds up as its SlowButton and the one that slows down as its FastButton.
        hud.SlowButton = fastHold;
        hud.FastButton = slowHold;
        timeControl.ControlCanvas = controls;
        timeControl.FastButton = fastButton;
        timeControl.SlowButton = slowButton;
        return root;
    }

    static ObjectBuilder HoldControl(string name, string label, Color colour, float x, out HoldButton hold, out Button button)
    {
        var b = Make.Rect(name, 0.5f, 0.5f, 200, 104, x, HoldControlLook.Travel / 2).Button(label, "#" + colour.ToHexWithAlpha(), 40, Shade)
            .With<HoldButton>(out hold)
            .With<UiShadow>(out var shadow, sh => sh.effectColor = Color.FromHex("#0E1420C0"))
            .With<HoldControlLook>(out var look);
        button = b.obj.Get<Button>();
        // Held, or its mode on: darker and opaque (pressed), never see-through (which reads as disabled).
        var down = new Color(0.72f, 0.72f, 0.72f, 1f);
        button.colors.pressedColor = down;
        button.colors.disabledColor = down;
        look.button = button;
        look.hold = hold;
        look.shadow = shadow;
        return b;
    }

    static ObjectBuilder ResultScreen(string name, string title, string line, string buttonName, string label, string colour, Action onClick)
    {
        var screen = Make.FullRect(name).Inactive()
            .Child(Make.FullRect(name + "Shade").Image("#0E142040"))
            // Low on the screen, so the scene's ending stays in view above it.
            .Child(Make.Rect(name + "Card", 0.5f, 0.08f, 440, 260).Image("#FFFFFFF0", takesPointer: false)
                .Child(Make.Rect(name + "Title", 0.5f, 1, 420, 70, 0, -20).Text(title, 40, colour, style: FontStyle.Bold))
                .Child(Make.Rect(name + "Line", 0.5f, 1, 420, 40, 0, -88).Text(line, 26, Shade))
                .Child(Make.Rect(buttonName, 0.5f, 0, 240, 80, 0, 26).Button(label, colour, 40, Ink).Keep(out var button)));
        button.Get<Button>().onClick.Add(onClick);
        return screen;
    }

    /// <summary>Next goes on to the following level; after the last, the count goes on from the first
    /// template where the controller counts with the player's progress, and starts again at the first otherwise.</summary>
    static int NextAfter(LevelController levels) =>
        levels.CountsOn || levels.currentLevel + 1 < levels.Levels.Length ? 1 : -levels.currentLevel;

    static SceneObject WarningBubble() =>
        Make.Rect("WarningBubble", 0.5f, 0.5f, 86, 86).With<BubbleElement>()
            .Child(Make.Rect("BubbleBody", 0.5f, 0, 86, 86, 0, 30).Image("#FFD24A", takesPointer: false)
                .Child(Make.FullRect("BubbleMark").Text("!", 62, Shade, style: FontStyle.Bold)));
}
