using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Shooter;

/// <summary>The fight's own screen pieces: robots left, the controls line, the robots' health bars,
/// the sight that follows the pointer and the room-cleared card. The health is the status bar's.</summary>
public static class ShooterHud
{
    const string Ink = "#FFFFFF";
    const string Shade = "#0E1420";

    public static ObjectBuilder Build(ShooterFight fight, ShooterPlayerControl control, List<ShooterFight.Foe> foes)
    {
        var root = Make.FullRect("ShooterScreen");

        // What the fight shows comes in with it: built hidden, so the scene opened for authoring
        // looks as the player first sees it.
        var hud = Make.FullRect("ShooterHud").Inactive();
        hud.Child(Make.Rect("ShooterEnemiesPill", 0.5f, 1, 250, 40, 0, -66).Panel("#0E1420C8", 20, takesPointer: false)
            .Child(Make.FullRect("ShooterEnemiesText").Text("", 20, "#FFD24A", style: FontStyle.Bold).Keep(out var enemies)));
        hud.Child(Make.Rect("ShooterHintBand", 0.5f, 0, 540, 64, 0, 0).Image("#0E1420B0", takesPointer: false)
            .Child(Make.FullRect("ShooterHint").Text("W A S D or arrows: move   Shift: run\nPointer at an edge: turn   Click: shoot", 18, Ink)));
        // The bars' keeper stays active (it shows each bar while the fight runs), beside the HUD.
        var bars = Make.FullRect("ShooterBars");
        foreach (var f in foes)
        {
            var bar = Make.Rect("ShooterBar " + f.enemy.name, 0.5f, 0.5f, 64, 9).Inactive().Image("#0E1420D0", takesPointer: false)
                .Child(Make.Rect("ShooterBarFill", 0.5f, 0.5f, 60, 5).Image("#FF5A4E", takesPointer: false)
                    .Configure<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Horizontal; i.fillAmount = 1; }).Keep(out var fill));
            bars.Child(bar);
            bars.With<EnemyBar>(b => { b.foe = f; b.bar = bar; b.fill = fill.Get<Image>(); });
        }
        root.Child(hud);
        root.Child(bars);

        // A cross of four ticks round a dot.
        var reticle = Make.Rect("ShooterReticle", 0.5f, 0.5f, 44, 44).Inactive();
        var parts = new List<Image>();
        foreach (var (x, y, w, h) in new[] { (0f, 13f, 4f, 12f), (0f, -13f, 4f, 12f), (13f, 0f, 12f, 4f), (-13f, 0f, 12f, 4f), (0f, 0f, 5f, 5f) })
            reticle.Child(Make.Rect("ShooterReticleTick", 0.5f, 0.5f, w, h, x, y).Image(Ink, takesPointer: false).Do(b => parts.Add(b.obj.Get<Image>())));
        root.Child(reticle);

        var card = Make.FullRect("ShooterCleared").Inactive()
            .Child(Make.FullRect("ShooterClearedShade").Image("#0E1420A0"))
            .Child(Make.Rect("ShooterClearedCard", 0.5f, 0.5f, 440, 300, 0, 40).Panel("#FFFFFF", 28)
                .Child(Make.Rect("ShooterClearedTitle", 0.5f, 1, 420, 60, 0, -34).Text("ROOM CLEARED", 44, "#2FB862", style: FontStyle.Bold))
                .Child(Make.Rect("ShooterClearedLine", 0.5f, 1, 420, 40, 0, -98).Text("", 24, "#5A6272").Keep(out var line))
                .Child(MainScene.CardButton("ShooterPlayAgainButton", "ShooterPlayAgainText", "PLAY AGAIN", "#3BD16F", 0.5f, 0, 300, 92, 0, 36)
                    .Keep(out var againObject)));
        var again = againObject.Get<Button>();
        root.Child(card);

        fight.hud = hud;
        fight.enemiesText = enemies.Get<Text>();
        fight.clearedCard = card;
        fight.clearedLine = line.Get<Text>();
        fight.playAgainButton = again;
        control.reticle = reticle;
        control.reticleParts = parts.ToArray();
        return root;
    }

    /// <summary>
    /// The money on the status bar eases up from 0 as the scene opens, out of sight. Nothing in the
    /// fight pays or spends, so that start is the only count it ever plays: at ten a second it is over
    /// (0.55 s) before a player can bring the bar up with TAP TO PLAY, where at the game's four a second
    /// a quick tap met it still creeping past 198 and 199. Ten is as fast as it goes without
    /// overshooting: the window counts a frame as a tenth of a second at the most.
    /// </summary>
    public const float MoneyEasing = 10f;

    /// <summary>The status bar as the fight has it: the health area shown, no level counter and no level
    /// progress (a room has no levels to count or fill a bar towards; the lost screen switches the
    /// progress area on, and it stays out of sight), and the money shown at once.</summary>
    public static void FitStatusBar(ObjectBuilder canvas)
    {
        ShowHealthArea(canvas);
        foreach (var name in new[] { "ProgressArea", "LevelPill" })
        {
            var area = canvas.node.FindDescendant(name);
            if (area != null) area.localScale = Vector3.Zero;
        }
        var money = canvas.obj.GetInChildren<SetValueWithAnim>(includeInactive: true);
        if (money != null) money.animSpeed = MoneyEasing;
    }

    /// <summary>The status bar's health area, which the main game leaves blank, gets its look: a red badge with a cross.</summary>
    static void ShowHealthArea(ObjectBuilder canvas)
    {
        var icon = canvas.node.FindDescendant("HealthIcon")?.sceneObject;
        if (icon == null) return;
        var image = icon.Get<Image>();
        image.sprite = UiSprites.Disc(128);
        image.color = Color.FromHex("#FF5A4E");
        var mark = Make.FullRect("HealthIconMark").Text("+", 28, Ink, style: FontStyle.Bold);
        mark.node.SetParent(icon.node, keepWorldPose: false);
        var text = canvas.node.FindDescendant("HealthText")?.sceneObject.Get<Text>();
        if (text != null) { text.alignment = TextAlignment.MiddleLeft; text.fontSize = 24; }
    }
}
