using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Holds lists of class names and colours filled in by hand; nothing reads them yet.</summary>
public sealed class QLog : Behaviour
{
    public static QLog Instance;

    static QLog()
    {
        ClassState.Register(() => Instance = null);
    }

    public List<QLogData> data = new();
    public List<Color> colors = new();

    protected internal override void OnCreated() => Instance = this;

    public void CacheColors() { }
    public void DecacheColors() { }
}

[Serializable]
public sealed class QLogData
{
    public string className;
}
