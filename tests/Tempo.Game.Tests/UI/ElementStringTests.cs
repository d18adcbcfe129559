/*
 * Tests the element records, small serializable objects that pair an element reference with the
 * name of its object, and the tools that process them in bulk. RecordHolder plays the component
 * that owns such records directly, in a list and in a nested object. The constructor loads a scene
 * with a CollectorScript, which must exist because loading by name looks objects up in the scene.
 * Single records are tested first, then the walk that binds all records of a holder, then the tool
 * that renames objects after fields.
 */
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

/// <summary>A component that keeps its interface bindings in element records, as a tool panel would.</summary>
public sealed class RecordHolder : Behaviour
{
    /// <summary>
    /// The field names differ in style on purpose of the renaming test: title, m_okButton and _icon
    /// have to lead to Title, OkButton and Icon, so a prefix or a capital must not matter. Renaming
    /// these fields changes what the tests expect.
    /// </summary>
    public TextString title = new();
    public ButtonString m_okButton = new();
    public ImageString _icon = new();
    public GameObjectString area = new();
    public List<Row> rows = new();
    public Nested nested = new();
    /// <summary>
    /// A plain number among the records, which the walk must pass over; it gives the "Int32
    /// IgnoredLoad" line.
    /// </summary>
    public int count;

    [Serializable]
    public sealed class Row
    {
        public TextString label = new();
    }

    [Serializable]
    public sealed class Nested
    {
        public MonoString script = new();
    }
}

public sealed class ElementStringTests
{
    readonly Scenario s = new();
    readonly RecordHolder holder;

    // PlayerStatusPanel / Title (text), OkButton (button), Icon (image), Area, Label0, Label1 (texts)
    // Other / Title (text)
    public ElementStringTests()
    {
        var panel = Make.Rect("PlayerStatusPanel")
            .Child(Make.Rect("Title").Text("status"))
            .Child(Make.Rect("OkButton").Button(null))
            .Child(Make.Rect("Icon").Image("#FFFFFF"))
            .Child(Make.Rect("Area"))
            .Child(Make.Rect("Label0").Text("a"))
            .Child(Make.Rect("Label1").Text("b"));
        var other = Make.Rect("Other").Child(Make.Rect("Title").Text("other"));
        var tools = Make.Object("Tools").With<CollectorScript>().With<RecordHolder>(out var h);
        h.rows.Add(new RecordHolder.Row());
        h.rows.Add(new RecordHolder.Row());
        holder = h;
        // Other comes before the panel, so a lookup of "Title" without a root finds the text
        // "other". Swapping them would break the loading test.
        s.world.RegisterScene(0, "Records", _ => new SceneObject[] { other, tools, panel });
        s.world.LoadScene(0);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Kept", "Kept")]
    public void Saving_a_name_without_an_element_keeps_a_name_there_is_and_otherwise_leaves_it_empty(string name, string saved)
    {
        var r = new TextString { m_nameOfObject = name };
        r.SaveName();
        Assert.Equal(saved, r.m_nameOfObject);
        // Once an element is bound, its object's name replaces whatever name was stored, "Kept"
        // included.
        r.Value = s.world.FindObject("Label0").Get<Text>();
        r.SaveName();
        Assert.Equal("Label0", r.m_nameOfObject);
    }

    [Fact]
    public void Loading_binds_by_name_under_a_root_or_an_ancestor_and_keeps_an_element_already_bound()
    {
        var title = new TextString { m_nameOfObject = "Title" };
        title.LoadByName();
        Assert.Equal("other", title.text);
        // The record is already bound to the other title, so this call changes nothing although
        // the panel has a matching child. A fresh record is needed below to reach "status".
        title.LoadByParentChildName("PlayerStatusPanel");
        Assert.Equal("other", title.text);

        var again = new TextString { m_nameOfObject = "Title" };
        again.LoadByRootChildName("PlayerStatusPanel");
        Assert.Equal("status", again.text);
        Assert.Same(again.Value.sceneObject, again.gameObject);

        var area = new GameObjectString { m_nameOfObject = "Area" };
        area.LoadByRootChildName("PlayerStatusPanel");
        Assert.Same(s.world.FindObject("Area"), area.gameObject);

        var nameless = new ButtonString();
        nameless.LoadByName();
        Assert.Null(nameless.Value);
    }

    [Fact]
    public void A_script_record_reads_as_the_kind_asked_for_and_an_unbound_record_says_so_instead_of_failing()
    {
        var mono = new MonoString { m_value = holder };
        Assert.Same(holder, mono.Value<RecordHolder>());
        Assert.Null(mono.Value<CollectorScript>());
        var typed = new ScriptString<RecordHolder>(mono);
        Assert.Same(holder, typed.Value);
        Assert.Null(new ScriptString<CollectorScript>(mono).Value);

        // Reading the text, switching it off and reading a fill amount each log one error on an
        // unbound record, which makes the three counted below.
        var empty = new TextString { m_nameOfObject = "Nowhere" };
        Assert.Null(empty.text);
        empty.SetActive(false);
        Assert.Equal(0f, new ImageString().fillAmount);
        Assert.Equal(3, s.log.Errors.Count(e => e.Contains("holds no element")));
    }

    [Fact]
    public void Binding_every_record_below_a_root_walks_fields_lists_and_nested_records_and_logs_each_value()
    {
        holder.title.m_nameOfObject = "Title";
        holder.m_okButton.m_nameOfObject = "OkButton";
        holder._icon.m_nameOfObject = "Icon";
        holder.area.m_nameOfObject = "Area";
        // Binds below the named panel, so the title becomes "status" and not the "other" that
        // comes first in the scene.
        DataTypes.FindByRootNamesChildren("PlayerStatusPanel", holder, "");
        Assert.Equal("status", holder.title.text);
        Assert.NotNull(holder.m_okButton.Value);
        Assert.NotNull(holder._icon.Value);
        Assert.Equal("Area", holder.area.gameObject.name);

        var lines = s.log.Texts().ToList();
        // Four records of the holder and one in each of the two rows; the rows' names are empty, so they bind nothing.
        Assert.Equal(6, lines.Count(l => l.EndsWith(" LoadByName") && !l.StartsWith("MonoString")));
        Assert.All(holder.rows, r => Assert.Null(r.label.Value));
        // The walk also logs when it enters a list or a nested serializable object, here rows and
        // nested.
        Assert.Contains(lines, l => l.StartsWith("ListExtraction "));
        Assert.Contains(lines, l => l.StartsWith("SerializableClassExtraction "));
        Assert.Contains("Int32 IgnoredLoad", lines);
        Assert.Contains("MonoString LoadByName", lines);
    }

    [Fact]
    public void Renaming_names_elements_after_their_fields_with_the_list_index_and_binds_them_by_the_new_name()
    {
        var root = s.world.FindObject("PlayerStatusPanel").node;
        holder.m_okButton.Value = root.FindChild("OkButton").sceneObject.Get<Button>();
        holder._icon.Value = root.FindChild("Icon").sceneObject.Get<Image>();
        // Just the second row gets an element, so the index in the expected name is 1, counted
        // from zero, and the first row is ignored.
        holder.rows[1].label.Value = root.FindChild("Label1").sceneObject.Get<Text>();
        // Renaming is refused while the game plays, so authoring has to be on before the tool
        // runs.
        s.world.isAuthoring = true;
        CollectorScript.Instance.Reinitialize();
        s.world.FindObject("Tools").Add<ElementNamesTool>().target = holder;
        s.world.FindObject("Tools").Get<ElementNamesTool>().RenameObjectsLikeScriptNames();

        Assert.Equal("OkButton", holder.m_okButton.Value.name);
        Assert.Equal("Icon", holder._icon.m_nameOfObject);
        // The object was called Label1; the field label and index 1 turn it into "Label (1)", and
        // the record stores the same name so that it can be found again.
        Assert.Equal("Label (1)", holder.rows[1].label.Value.name);
        Assert.Equal("Label (1)", holder.rows[1].label.m_nameOfObject);
        Assert.Contains("TextString IgnoredRename", s.log.Texts()); // the title has no element, nor the first row's label
        Assert.Equal("Label (1)", DataTypes.ElementName("label", " (1)"));
        // The m_ prefix goes and the first letter becomes a capital; an empty suffix adds nothing.
        Assert.Equal("NameOfObject", DataTypes.ElementName("m_nameOfObject", ""));
    }

    [Fact]
    public void Renaming_is_refused_while_the_game_plays()
    {
        holder.title.Value = s.world.FindObject("Label0").Get<Text>();
        var tool = s.world.FindObject("Tools").Add<ElementNamesTool>();
        // isAuthoring is left unset here, so the world counts as playing; the tool must warn and
        // leave Label0 its name.
        tool.RenameObjectsLikeScriptNames();
        Assert.Equal("Label0", holder.title.Value.name);
        Assert.Contains(s.log.Warnings, w => w.Contains("refused while the game is playing"));
    }
}
