/*
 * The single instance is searched for on demand and cached in a static field, which a callback
 * registered with ClassState clears.
 */
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>An empty single-instance component developers hang their tools on.</summary>
public sealed class DevsManager : Behaviour
{
    static DevsManager _instance;

    static DevsManager()
    {
        ClassState.Register(() => _instance = null);
    }

    public static DevsManager Instance
    {
        get
        {
            // A cached instance that has since died triggers a new search.
            if (!_instance.IsAlive()) Find();
            return _instance;
        }
    }

    static void Find() => _instance = Singleton.FindFirst<DevsManager>();

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Find);
}
