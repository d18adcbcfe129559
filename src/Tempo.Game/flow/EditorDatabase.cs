using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The level database of the scene: the dialogue texts, the level templates in play order and,
/// parallel to them, the background material of each (it may be shorter). An entry may be empty; the
/// level manager reports it.
/// </summary>
public sealed class EditorDatabase : Behaviour
{
    static EditorDatabase _instance;

    static EditorDatabase() => ClassState.Register(() => _instance = null);

    public List<TextData> textDatas = new();
    public List<SceneObject> levelDatas = new();
    public List<Material> backgroundColors = new();

    public static EditorDatabase Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<EditorDatabase>();
        if (_instance != null) _instance.enabled = true;
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);
}
