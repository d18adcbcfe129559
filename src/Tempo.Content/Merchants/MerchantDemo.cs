/*
 * Runs one merchant's visit at a time. The bring-in, trade and send-out clicks check the stages
 * table, set the next stage and start a walk or a timer, whose callback sets the stage after that.
 * OnStage finds the visitor from the same table, so a stage is written before its walk or timer
 * starts, and a second click is then refused with a note. The level must exist before a location
 * is shown and merchants are spawned. Once a frame the marker and the status text are redrawn from
 * this state.
 */
using System.Numerics;
using Tempo.Content.ModeDemos;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Merchants;

/// <summary>
/// The trading scene's wiring, the part the merchant mode leaves to its scene: it creates the shop
/// level, shows its first location and spawns the merchants; brings the selected one in along the
/// location's entry points to the counter and gives the game back its input when it gets there;
/// plays a trade (goods for coins) with both sides' clips; walks a merchant out along the exit points,
/// happy after a trade and sad without one; and switches the location, which spawns merchants anew.
/// </summary>
public sealed class MerchantDemo : Behaviour
{
    /// <summary>
    /// Normal order is Outside, WalkingIn, AtCounter, Trading, Traded, Leaving and back to Outside;
    /// a merchant sent out without a trade goes from AtCounter straight to Leaving. Outside must
    /// stay first, because the status text reads a missing entry as the enum's default value.
    /// </summary>
    public enum Stage { Outside, WalkingIn, AtCounter, Trading, Traded, Leaving }

    public Text status;
    public Button bringInButton, nextButton, tradeButton, sendOutButton, locationButton;
    public Node selectedMarker;
    public SceneObject coinsTemplate;
    /// <summary>What a merchant brings to sell, per location.</summary>
    public List<SceneObject> goodsTemplates = new();
    public float walkSpeed = 1.8f;

    /// <summary>
    /// Kept as a constant because Arrive compares the current note with it, to clear this message
    /// and leave other notes standing.
    /// </summary>
    const string InputHeld = "The input is held while a merchant walks in.";

    public readonly Dictionary<Mercant, Stage> stages = new();
    public string note = "";
    readonly Dictionary<Mercant, SceneObject> goods = new();
    /// <summary>
    /// The latest copy made by GiveCoins. Swap moves it to the merchant's hand, and BackInside
    /// destroys it there.
    /// </summary>
    SceneObject coins;

    static IEnumerable<Mercant> Merchants => MercantSpawner.Instance?.mercants ?? Enumerable.Empty<Mercant>();

    protected override void OnFirstFrame()
    {
        bringInButton?.onClick.Add(OnClick_BringIn);
        nextButton?.onClick.Add(OnClick_Next);
        tradeButton?.onClick.Add(OnClick_Trade);
        sendOutButton?.onClick.Add(OnClick_SendOut);
        locationButton?.onClick.Add(OnClick_Location);

        var levels = LevelManager.Instance;
        if (levels == null) { Log.Error("MerchantDemo: there is no LevelManager in the scene."); return; }
        // The LevelLocationManager sits on the shop level's root, so the level has to be created
        // before the next line uses that manager.
        levels.CreateLevel(0, isRewriteMainDataLevelId: false);
        LevelLocationManager.Instance.ShowFirstLocation();
        MainData.Instance.gameState = GameState.PlayingGame;
        Spawn();
        GiveCoins();
    }

    void Spawn()
    {
        // This loop sees the old merchants and the last one sees the new, since Merchants reads
        // the spawner's list afresh. Both tables are keyed by merchant, so they are emptied in
        // between.
        foreach (var m in Merchants) if (m.IsAlive()) Destroy(m.sceneObject);
        stages.Clear();
        goods.Clear();
        MercantSpawner.Instance.SpawnMercants();
        MercantMover.Instance.InitMercantPositions();
        foreach (var m in Merchants) { stages[m] = Stage.Outside; m.PlayIdle(); }
    }

    /// <summary>
    /// Makes a new stack in the player's small-item hand. It is called for each visit because the
    /// last stack may have left with a merchant; without a player or a template the coins field
    /// keeps its old value.
    /// </summary>
    void GiveCoins()
    {
        var player = Game.Player.Instance;
        if (player == null || coinsTemplate == null) return;
        coins = Instantiate(coinsTemplate, player.smallItemTr);
        coins.name = "Coins";
    }

    Mercant Selected
    {
        get
        {
            var list = MercantSpawner.Instance?.mercants;
            int id = MercantMover.Instance?.SelectedMercantId ?? 0;
            // Gives null when there is no spawner or the selected id lies past the end of the
            // list, so callers must test for it.
            return list != null && id < list.Count ? list[id] : null;
        }
    }

    /// <summary>
    /// A merchant without a table entry counts as outside. Null means that the shop is free.
    /// </summary>
    Mercant OnStage => Merchants.FirstOrDefault(m => stages.TryGetValue(m, out var s) && s != Stage.Outside);

    static int LocationIndex()
    {
        // The index found here also picks the row in goodsTemplates, so both lists must keep the
        // same order. It falls back to 0 without a manager or a match.
        var data = LevelLocationManager.Instance?.locationData;
        if (data == null) return 0;
        for (int i = 0; i < data.Count; i++) if (data[i].locationToShow == LevelLocation.Current) return i;
        return 0;
    }

    // ------------------------------------------------------------------ buttons

    public void OnClick_BringIn()
    {
        var busy = OnStage;
        if (busy != null) { note = $"One at a time: merchant {Number(busy)} is in the shop."; return; }
        var m = Selected;
        if (m == null) return;
        int id = MercantMover.Instance.SelectedMercantId;
        var player = Game.Player.Instance;
        player?.AttachPlayerItem();
        GiveCoins();
        MercantMover.Instance.MoveMercantIn(id);
        int place = LocationIndex();
        // With no template for this location the merchant comes empty-handed; Swap then finds no
        // goods and moves the coins alone.
        if (place < goodsTemplates.Count && goodsTemplates[place] != null)
        {
            var item = Instantiate(goodsTemplates[place], m.itemTr);
            goods[m] = item;
        }
        stages[m] = Stage.WalkingIn;
        note = "";
        var location = LevelLocation.Current;
        // The walk leaves out the first entry point and ends at the counter: in the market it goes
        // through (-0.2, 0, 5) and (-0.7, 0, 1.6) to (0.3, 0, 0).
        var path = location.enterMercantPoints.Skip(1).Append(location.targetMercantPoint).ToList();
        IndependedMoveSystem.Instance.GoPath(m.node, path, walkSpeed, 8f, false, true, () => Arrive(m, location));
    }

    void Arrive(Mercant m, LevelLocation location)
    {
        // The walk's end comes many frames after the click, so the merchant may have been
        // destroyed meanwhile.
        if (!m.IsAlive()) return;
        stages[m] = Stage.AtCounter;
        m.PlayIdle();
        IndependedMoveSystem.Instance.Rotate(m.node, location.targetMercantPoint.rotation, 0.4f, true);
        // The mode holds the input while a merchant walks in; giving it back is the scene's call.
        MainData.Instance.gameState = GameState.PlayingGame;
        if (note == InputHeld) note = "";
    }

    public void OnClick_Next()
    {
        // The mode itself ignores the request while the game is not playing.
        MercantMover.Instance.SelectNextMercant();
        note = MainData.Instance.gameState == GameState.HoldInput ? InputHeld : "";
    }

    public void OnClick_Trade()
    {
        var m = OnStage;
        // The null test comes first because stages cannot be indexed with null.
        if (m == null || stages[m] != Stage.AtCounter) { note = m == null ? "Bring a merchant in first." : "Not now: the merchant is busy."; return; }
        var player = Game.Player.Instance;
        stages[m] = Stage.Trading;
        note = "";
        m.ExecuteTradeAnimation();
        player?.PlayTradeAnimation();
        // Times count from the click: the exchange clips start at 0.6 s, the goods change hands at
        // 0.6 s plus DropTime, and the stage becomes Traded at 0.6 s plus ExchangeTime. The Trade
        // clip holds its lean from 0.35 to 0.8 s, so 0.6 s after its start the figures are still
        // leaning in.
        CoroutineActions.ExecuteAction(0.6f, () =>
        {
            if (!m.IsAlive()) return;
            m.PlayExchange();
            player?.PlayExchangeAnimation();
            CoroutineActions.ExecuteAction(m.DropTime, () => Swap(m, player));
            CoroutineActions.ExecuteAction(m.ExchangeTime, () =>
            {
                if (!m.IsAlive()) return;
                m.PlayHappy();
                stages[m] = Stage.Traded;
            });
        });
    }

    /// <summary>Goods into the player's hand, coins into the merchant's.</summary>
    void Swap(Mercant m, Game.Player player)
    {
        if (!m.IsAlive()) return;
        if (player != null && goods.TryGetValue(m, out var item) && item.IsAlive())
        {
            player.ShowItemInRecieveHand(item.node);
            item.node.localPosition = Vector3.Zero;
        }
        // The coins move even if there were no goods or no player. Dropping the world pose and
        // zeroing the position puts them right at the hand point.
        if (coins.IsAlive() && m.recieverTr.IsAlive())
        {
            coins.node.SetParent(m.recieverTr, keepWorldPose: false);
            coins.node.localPosition = Vector3.Zero;
        }
    }

    public void OnClick_SendOut()
    {
        var m = OnStage;
        if (m == null) { note = "Nobody is at the counter."; return; }
        if (stages[m] is not (Stage.AtCounter or Stage.Traded)) { note = "Not now: the merchant is busy."; return; }
        // Read before the stage becomes Leaving, since the delayed callback needs it to choose the
        // walk and the speed.
        bool traded = stages[m] == Stage.Traded;
        int index = MercantSpawner.Instance.mercants.IndexOf(m);
        MercantMover.Instance.MoveMercantOut(index);
        stages[m] = Stage.Leaving;
        note = "";
        var location = LevelLocation.Current;
        // Waits for the packing-up clip, or not at all if there is none. A sad merchant then walks
        // at 60 percent of the speed, 1.08 instead of 1.8 by default.
        CoroutineActions.ExecuteAction(m.takeSelfAnimation?.length ?? 0, () =>
        {
            if (!m.IsAlive()) return;
            if (traded) m.PlayWalk();
            else m.PlaySadWalk();
            IndependedMoveSystem.Instance.GoPath(m.node, location.exitMercantPoints, traded ? walkSpeed : walkSpeed * 0.6f, 8f, false, true, () => BackInside(m));
        });
    }

    void BackInside(Mercant m)
    {
        if (!m.IsAlive()) return;
        m.node.localPosition = Vector3.Zero;
        m.PlayIdle();
        // Unsold goods hang under itemTr and received coins under recieverTr, so clearing both
        // hands readies the merchant for another visit. Whatever else hangs there goes too.
        foreach (var hand in new[] { m.itemTr, m.recieverTr })
            if (hand.IsAlive()) for (int i = 0; i < hand.childCount; i++) Destroy(hand.GetChild(i).sceneObject);
        goods.Remove(m);
        // Frees the shop: from here OnStage passes over this merchant and another can be brought
        // in.
        stages[m] = Stage.Outside;
    }

    public void OnClick_Location()
    {
        if (OnStage != null) { note = "Send the merchant out before moving the shop."; return; }
        var data = LevelLocationManager.Instance.locationData;
        // Wraps round after the last location, so with two of them the index goes 0, 1, 0.
        int next = (LocationIndex() + 1) % data.Count;
        data[next].locationToShow.Activate();
        Spawn();
        note = $"The shop moved: the merchants now bring {string.Join(", ", MerchantFigures.Loads[next % MerchantFigures.Loads.Length].Select(l => l.name.ToLowerInvariant()))}.";
    }

    // ------------------------------------------------------------------ what the panel says

    static int Number(Mercant m) => (MercantSpawner.Instance?.mercants.IndexOf(m) ?? -1) + 1;

    /// <summary>
    /// Reads the looks from whichever coat and load objects are active, for example "Robe, melons",
    /// with "?" where none is.
    /// </summary>
    static string Describe(Mercant m)
    {
        string coat = m.models.FirstOrDefault(o => o.IsAlive() && o.activeSelf)?.name ?? "?";
        string load = m.mercantGropus.SelectMany(g => g.mercants).FirstOrDefault(o => o.IsAlive() && o.activeSelf)?.name ?? "?";
        return $"{coat}, {load.ToLowerInvariant()}";
    }

    static string Say(Stage s) => s switch
    {
        Stage.Outside => "waiting outside",
        Stage.WalkingIn => "walking in",
        Stage.AtCounter => "at the counter",
        Stage.Trading => "trading",
        Stage.Traded => "traded, happy",
        _ => "leaving",
    };

    protected override void OnAfterFrame()
    {
        var selected = Selected;
        if (selectedMarker.IsAlive())
        {
            bool show = selected != null && stages.TryGetValue(selected, out var st) && st != Stage.Outside;
            selectedMarker.sceneObject.SetActive(show);
            if (show)
            {
                // Floats 2.25 above the merchant's origin, bobbing 0.06 up and down about every
                // 1.6 seconds, while the next line turns it once in four seconds.
                selectedMarker.position = selected.node.position + new Vector3(0, 2.25f + 0.06f * MathF.Sin(gameTime * 4), 0);
                selectedMarker.localEulerAngles = new Vector3(45, gameTime * 90, 45);
            }
        }
        if (!status.IsAlive() || selected == null) return;
        var here = OnStage;
        string place = LevelLocation.Current?.name ?? "nowhere";
        status.text =
            $"<color=#FFD24A>{place}</color> · game state {MainData.Instance?.gameState}\n" +
            $"Selected: merchant {Number(selected)} of {MercantSpawner.Count} ({Describe(selected)}), {Say(stages.GetValueOrDefault(selected))}\n" +
            (here == null ? "Nobody at the counter." : $"In the shop: merchant {Number(here)}, {Say(stages[here])}") +
            (note.Length > 0 ? "\n<color=#FF9F6B>" + note + "</color>" : "");
    }
}
