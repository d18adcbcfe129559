using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A saved pair of a scene element's name and a cached reference to it. The reference can be filled
/// from the name through the registry (<see cref="CollectorScript"/>), and the name refreshed from a
/// reference set by hand. One record type per kind of element; see <see cref="DataTypes"/> for the
/// operations that walk a component's records.
/// </summary>
[Serializable]
public abstract class ElementString
{
    public string m_nameOfObject;

    /// <summary>The bound element as an object reference (null when none).</summary>
    public abstract object element { get; }

    /// <summary>The scene object that carries the element, or null.</summary>
    public SceneObject elementObject => element switch
    {
        SceneObject o => o.IsAlive() ? o : null,
        Component c => c.IsAlive() ? c.sceneObject : null,
        _ => null,
    };

    /// <summary>Takes the name from the bound element; without one an absent name becomes the empty text.</summary>
    public void SaveName()
    {
        var o = elementObject;
        if (o != null) m_nameOfObject = o.name;
        else if (string.IsNullOrEmpty(m_nameOfObject)) m_nameOfObject = "";
    }

    /// <summary>Binds the element mapped to the name (a bound element is kept).</summary>
    public void LoadByName()
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        var registry = Registry();
        if (registry != null) Bind(registry);
    }

    /// <summary>Binds the first element of the name whose root is named <paramref name="rootName"/>.</summary>
    public void LoadByRootChildName(string rootName)
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        var registry = Registry();
        if (registry != null) BindWhereRootIs(registry, rootName);
    }

    /// <summary>Binds the first element of the name that has an ancestor named <paramref name="parentName"/>.</summary>
    public void LoadByParentChildName(string parentName)
    {
        if (string.IsNullOrEmpty(m_nameOfObject)) return;
        var registry = Registry();
        if (registry != null) BindWhereAnyParentIs(registry, parentName);
    }

    protected abstract void Bind(CollectorScript registry);
    protected abstract void BindWhereRootIs(CollectorScript registry, string rootName);
    protected abstract void BindWhereAnyParentIs(CollectorScript registry, string parentName);

    CollectorScript Registry()
    {
        var r = CollectorScript.Instance;
        if (r == null) Log.Error($"{GetType().Name} \"{m_nameOfObject}\": there is no CollectorScript in the scene to find it by name.");
        return r;
    }

    /// <summary>Reading through a record that holds no element is the caller's mistake: it is said, and nothing happens.</summary>
    protected bool Unbound(string what)
    {
        if (elementObject != null) return false;
        Log.Error($"{GetType().Name} \"{m_nameOfObject}\": {what} of a record that holds no element; bind it first.");
        return true;
    }
}

/// <summary>The record shape shared by the kinds: the name, then <see cref="Value"/>.</summary>
[Serializable]
public abstract class ElementString<T> : ElementString where T : class
{
    public T Value;

    public override object element => Value;

    protected override void Bind(CollectorScript registry) => registry.InitPropertyOfKind(ref Value, m_nameOfObject);
    protected override void BindWhereRootIs(CollectorScript registry, string rootName) => registry.InitPropertyWhereRootIs(ref Value, m_nameOfObject, rootName);
    protected override void BindWhereAnyParentIs(CollectorScript registry, string parentName) => registry.InitPropertyWhereAnyParentIs(ref Value, m_nameOfObject, parentName);
}

[Serializable]
public sealed class GameObjectString : ElementString<SceneObject>
{
    public SceneObject gameObject => Value;
    public Node transform => Unbound("transform") ? null : Value.node;
    public void SetActive(bool value) { if (!Unbound("SetActive")) Value.SetActive(value); }
}

[Serializable]
public sealed class AnimatorString : ElementString<Animator> { }

/// <summary>A record whose element's own object is cached on first use.</summary>
[Serializable]
public abstract class ObjectCachingString<T> : ElementString<T> where T : Component
{
    [NonSerialized] SceneObject _gameObject;

    public SceneObject gameObject
    {
        get
        {
            if (_gameObject.IsAlive()) return _gameObject;
            if (Unbound("gameObject")) return null;
            return _gameObject = Value.sceneObject;
        }
    }

    public void SetActive(bool value) => gameObject?.SetActive(value);
}

[Serializable]
public sealed class ButtonString : ObjectCachingString<Button>
{
    public Listeners onClick => Unbound("onClick") ? null : Value.onClick;
}

[Serializable]
public sealed class TextString : ObjectCachingString<Text>
{
    public string text
    {
        get => Unbound("text") ? null : Value.text;
        set { if (!Unbound("text")) Value.text = value; }
    }
}

[Serializable]
public sealed class InputFieldString : ElementString<InputField> { }

[Serializable]
public sealed class SliderString : ElementString<Slider>
{
    public Listeners<float> onValueChanged => Unbound("onValueChanged") ? null : Value.onValueChanged;

    /// <summary>The slider's value; writing it notifies the slider's listeners.</summary>
    public float value
    {
        get => Unbound("value") ? 0 : Value.value;
        set { if (!Unbound("value")) Value.value = value; }
    }
}

[Serializable]
public sealed class ToggleString : ElementString<Toggle>
{
    public Listeners<bool> onValueChanged => Unbound("onValueChanged") ? null : Value.onValueChanged;

    /// <summary>The toggle's state; writing it notifies the toggle's listeners.</summary>
    public bool isOn
    {
        get => !Unbound("isOn") && Value.isOn;
        set { if (!Unbound("isOn")) Value.isOn = value; }
    }
}

[Serializable]
public sealed class ImageString : ElementString<Image>
{
    public float fillAmount
    {
        get => Unbound("fillAmount") ? 0 : Value.fillAmount;
        set { if (!Unbound("fillAmount")) Value.fillAmount = value; }
    }
}

/// <summary>A record of any game component (a behaviour), read as the kind wanted.</summary>
[Serializable]
public class MonoString : ElementString
{
    public Behaviour m_value;

    public override object element => m_value;

    /// <summary>The component as kind <typeparamref name="K"/>, or null when it is of another kind or there is none.</summary>
    public K Value<K>() where K : class => m_value.IsAlive() ? m_value as K : null;

    protected override void Bind(CollectorScript registry) => registry.InitPropertyOfKind(ref m_value, m_nameOfObject);
    protected override void BindWhereRootIs(CollectorScript registry, string rootName) => registry.InitPropertyWhereRootIs(ref m_value, m_nameOfObject, rootName);
    protected override void BindWhereAnyParentIs(CollectorScript registry, string parentName) => registry.InitPropertyWhereAnyParentIs(ref m_value, m_nameOfObject, parentName);
}

/// <summary>A <see cref="MonoString"/> seen as one kind of component.</summary>
public sealed class ScriptString<K> : MonoString where K : class
{
    public ScriptString() { }

    public ScriptString(MonoString from)
    {
        m_nameOfObject = from.m_nameOfObject;
        m_value = from.m_value;
    }

    public K Value => Value<K>();
}
