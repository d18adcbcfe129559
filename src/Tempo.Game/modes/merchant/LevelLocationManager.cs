/*
 * Keeps the trading level's locations and switches their objects on and off. Instance looks the
 * manager up when none is cached, and Init then hides the listed locations, so activate a location
 * only after the manager has been found. ShowFirstLocation hides them all and passes the first to
 * LevelLocation.Activate, which also makes it Current.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>The locations of a trading level, each with a price range; it shows one of them.</summary>
public sealed class LevelLocationManager : Behaviour
{
    [Serializable]
    public sealed class LocationData
    {
        /// <summary>A price range: from (x) and to (y).</summary>
        public Vector2 fromToPrice;
        public LevelLocation locationToShow;
    }

    static LevelLocationManager _instance;

    static LevelLocationManager() => ClassState.Register(() => _instance = null);

    public List<LocationData> locationData = new();

    public static LevelLocationManager Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    static void Init()
    {
        _instance = Singleton.FindFirst<LevelLocationManager>();
        if (_instance == null) return;
        _instance.enabled = true;
        _instance.DeactivateAll();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    void DeactivateAll()
    {
        // A null entry makes the condition null rather than true, so it is skipped just like a
        // destroyed location.
        foreach (var data in locationData)
            if (data?.locationToShow.IsAlive() == true) data.locationToShow.sceneObject.SetActive(false);
    }

    public void ShowFirstLocation()
    {
        // Hiding comes before the checks, so when either one throws, the listed locations are
        // already hidden.
        DeactivateAll();
        if (locationData.Count == 0) throw new InvalidOperationException($"'{name}' has no locations to show.");
        var first = locationData[0].locationToShow;
        if (!first.IsAlive()) throw new InvalidOperationException($"'{name}': the first location is not set.");
        first.Activate();
    }

    /// <summary>Hides every location.</summary>
    public void ShowLocationDependingOnPlayerItemPrice() => DeactivateAll();
}
