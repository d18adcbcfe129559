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
            if (!_instance.IsAlive()) _instance = Singleton.FindFirst<DevsManager>();
            return _instance;
        }
    }

    protected internal override void OnCreated()
    {
        if (!_instance.IsAlive()) _instance = Singleton.FindFirst<DevsManager>();
        else if (!ReferenceEquals(_instance, this)) World.DestroyObject(sceneObject);
    }
}
