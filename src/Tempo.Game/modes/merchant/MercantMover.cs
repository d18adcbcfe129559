/*
 * Puts a merchant at the entry point of LevelLocation.Current, plays the clips for its leaving,
 * and keeps the selected index. Merchants are taken by index from MercantSpawner's list, so
 * SpawnMercants has to run before MoveMercantIn or MoveMercantOut. A location must also have been
 * activated before a merchant can come in. MainData limits selection to play, and MoveMercantIn
 * sets its state to HoldInput.
 */
using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Brings a merchant in at the shown location's door and sends it out, and keeps which merchant is selected.</summary>
public sealed class MercantMover : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;

    static MercantMover _instance;

    static MercantMover()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public int selectedMercantId;
    public List<List<Action>> moveActions;

    public int SelectedMercantId => selectedMercantId;

    public static MercantMover Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    static void Init()
    {
        _instance = Singleton.FindFirst<MercantMover>();
        if (_instance == null) return;
        _instance.enabled = true;
        if (isDebug) Trace("MercantMover.DebugEnabled");
        // A newly found instance gets three empty lists, replacing whatever moveActions held
        // before.
        _instance.moveActions = new List<List<Action>> { new(), new(), new() };
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    static void Trace(string text) => DLog.D<MercantMover>(text);
    static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Puts merchant <paramref name="index"/> at the shown location's first entry point, walking, and holds the game's input.</summary>
    public void MoveMercantIn(int index)
    {
        if (isDebug) Trace(F("MoveMercantIn {0}", index));
        // The merchant is looked up first, so a bad index throws even when no location is shown,
        // while a missing entry point only logs and leaves the game state alone.
        var mercant = MercantOf(index);
        var location = LevelLocation.Current;
        if (location == null || location.enterMercantPoints.Count == 0 || !location.enterMercantPoints[0].IsAlive())
        {
            Log.Error("MercantMover: no location is shown, or it has no entry point; the merchant stays where it is.");
            return;
        }
        var door = location.enterMercantPoints[0];
        mercant.node.SetPositionAndRotation(door.position, door.rotation);
        mercant.PlayWalk();
        var data = MainData.Instance;
        // Without MainData the merchant is still placed and walking; only the input hold is left
        // out.
        if (data != null) data.gameState = GameState.HoldInput;
    }

    /// <summary>
    /// Plays the take-self clip on merchant and player without moving either node. The merchant
    /// goes back to idle after its clip's length, through PlayThenIdle. With no Player in the scene
    /// the merchant still plays its part.
    /// </summary>
    public void MoveMercantOut(int index)
    {
        if (isDebug) Trace(F("MoveMercantOut {0}", index));
        MercantOf(index).PlayTakeSelf();
        Player.Instance?.PlayTakeSelfAnimation();
    }

    /// <summary>
    /// Turns an index into a live merchant or throws, so callers need no null check. The range is
    /// tested against the list itself, which is shorter than MercantSpawner.Count when a spawn was
    /// skipped.
    /// </summary>
    static Mercant MercantOf(int index)
    {
        var spawner = MercantSpawner.Instance ?? throw new InvalidOperationException("There is no MercantSpawner in the scene.");
        var list = spawner.mercants;
        if (index < 0 || index >= list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{list.Count} merchants are spawned.");
        if (!list[index].IsAlive()) throw new InvalidOperationException($"Merchant {index} has been destroyed.");
        return list[index];
    }

    /// <summary>
    /// Resets the selection to merchant 0 and leaves the merchants' nodes where they are.
    /// </summary>
    public void InitMercantPositions()
    {
        if (isDebug) Trace("InitMercantPositions");
        selectedMercantId = 0;
    }

    /// <summary>Selects the next of the three merchants, round again after the last; only while the game plays.</summary>
    public void SelectNextMercant()
    {
        var data = MainData.Instance;
        if (data == null || !data.IsPlaying) return;
        if (isDebug) Trace("SelectNextMercant");
        int previous = selectedMercantId;
        int next = selectedMercantId + 1;
        // With Count at 3 the selection runs 0, 1, 2, 0. The limit is the constant, not the number
        // of merchants in the list.
        if (next >= MercantSpawner.Count) next = 0;
        selectedMercantId = next;
        if (isDebug) Trace(F("SelectMercant {0}/{1}", next, previous));
    }
}
