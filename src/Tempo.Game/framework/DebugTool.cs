using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Development scene switcher on the persistent object "PermanentGO". It survives scene loads; the copy
/// that arrives with a reloaded scene removes itself, so buttons in any scene reach the first one
/// through <see cref="DebugToolAdapter"/>.
/// </summary>
public sealed class DebugTool : Behaviour
{
    public const string ObjectName = "PermanentGO";

    static DebugTool _instance;

    static DebugTool()
    {
        ClassState.Register(() => _instance = null);
    }

    public static DebugTool Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    public static void Init()
    {
        var holder = World.Current?.FindObject(ObjectName);
        _instance = holder?.Get<DebugTool>();
        _instance?.Initialize();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    public void Initialize()
    {
        node.SetParent(null);
        W.KeepAcrossLoads(sceneObject);
        enabled = true;
    }

    public void LoadScene0() => W.LoadScene(0);
    public void LoadScene1() => W.LoadScene(1);
}
