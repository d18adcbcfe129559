/*
 * Fills a trading level with merchants by copying mercantPrefab under its own node. Each copy gets
 * a random model and a look from the group whose index matches the shown location, then joins the
 * list that MercantMover reads. The Level must exist first, and the location should already be
 * shown, because the look is picked during the spawn and is not refreshed here later.
 */
using System.Globalization;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Spawns the three merchants of a trading level, each with a random model and a look of the location shown.</summary>
public sealed class MercantSpawner : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;

    static MercantSpawner _instance;

    static MercantSpawner()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    /// <summary>
    /// MercantMover.SelectNextMercant wraps at this number too, so changing it alters both spawning
    /// and selection.
    /// </summary>
    public const int Count = 3;

    public SceneObject mercantPrefab;
    public List<Mercant> mercants = new();

    public static MercantSpawner Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    static void Init()
    {
        _instance = Singleton.FindFirst<MercantSpawner>();
        if (_instance == null) return;
        _instance.enabled = true;
        if (isDebug) DLog.D<MercantSpawner>("MercantSpawner.DebugEnabled");
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    public void SpawnMercants()
    {
        if (isDebug) DLog.D<MercantSpawner>("SpawnMercants");
        if (Level.Instance == null)
        {
            Log.Error("Cant spawn mercants when level isn't created");
            return;
        }
        // A fresh list is assigned instead of clearing the old one, so code should read mercants
        // again after a spawn, as MercantMover does on each call.
        mercants = new List<Mercant>();
        for (int posId = 0; posId < Count; posId++) SpawnMercant(posId);
    }

    /// <summary>
    /// Adds one merchant, or logs an error and adds none. posId appears only in the trace; a
    /// merchant's index is its place in the list.
    /// </summary>
    void SpawnMercant(int posId)
    {
        if (isDebug) DLog.D<MercantSpawner>(string.Format(CultureInfo.InvariantCulture, "SpawnMercants {0}", posId));
        if (mercantPrefab == null)
        {
            Log.Error("MercantSpawner: there is no merchant template (mercantPrefab) to spawn from.");
            return;
        }
        var copy = Instantiate(mercantPrefab, node);
        copy.node.localPosition = Vector3.Zero;
        var mercant = copy.Get<Mercant>();
        if (mercant == null)
        {
            Log.Error($"MercantSpawner: the template '{mercantPrefab.name}' has no Mercant.");
            return;
        }
        mercant.RandomizeModel();
        // SetMercant throws when the prefab has no group for this index: location 2 needs at least
        // three groups. The throw comes before Add and also ends the spawning loop.
        mercant.SetMercant(ShownLocationIndex());
        mercants.Add(mercant);
    }

    /// <summary>The index of the first location entry whose object is shown, or 0.</summary>
    static int ShownLocationIndex()
    {
        var manager = LevelLocationManager.Instance;
        if (manager == null) return 0;
        var data = manager.locationData;
        // activeInHierarchy also counts a location as hidden when a parent is inactive. With
        // entries hidden, shown, shown the result is 1.
        for (int i = 0; i < data.Count; i++)
            if (data[i]?.locationToShow.IsAlive() == true && data[i].locationToShow.sceneObject.activeInHierarchy) return i;
        return 0;
    }
}
