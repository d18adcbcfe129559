/*
 * Tests the registry that finds scene objects by name and binds them to fields passed by
 * reference. The constructor loads one small scene with repeated names, an inactive object, a
 * hidden one and a template reachable through TemplateHolder, and every test queries that
 * snapshot. Two sources answer the queries: a map with one object per name, and scans over
 * m_allGameObjects that can return several. Objects spawned later stay unknown to the map until
 * Reinitialize runs.
 */
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

/// <summary>Holds a template the way a level list does, so the registry finds it.</summary>
public sealed class TemplateHolder : Component
{
    public SceneObject template;
}

public sealed class CollectorScriptTests
{
    readonly Scenario s = new();
    readonly CollectorScript registry;
    /// <summary>
    /// Three of these share the name "Background", so the tests compare references; a name alone
    /// could not tell them apart.
    /// </summary>
    readonly SceneObject tapBackground, rewardBackground, templateBackground, loose;

    // Root
    //   TapToStartPanel / Background (image)
    //   LevelRewardPanel / Frame / Background (image), Badge (no image), Badge (image)
    //   Sleeper (inactive, image), Hidden (hide flags)
    // Loose (top level)
    // a template "Template" / Background, held by the registry's object
    public CollectorScriptTests()
    {
        var template = Make.Rect("Template").Child(Make.Rect("Background").Image("#FFFFFF").Keep(out templateBackground));
        var root = Make.Rect("Root")
            .Child(Make.Rect("TapToStartPanel").Child(Make.Rect("Background").Image("#FFFFFF").Keep(out tapBackground)))
            .Child(Make.Rect("LevelRewardPanel").Child(Make.Rect("Frame")
                .Child(Make.Rect("Background").Image("#FFFFFF").Keep(out rewardBackground))
                .Child(Make.Rect("Badge"))
                .Child(Make.Rect("Badge").Image("#FFFFFF"))))
            .Child(Make.Rect("Sleeper").Image("#FFFFFF").Inactive())
            .Child(Make.Rect("Hidden").Do(b => b.obj.hideFlags = HideFlags.HideAndDontSave));
        // The template is not handed to RegisterScene below. The holder's field is its link to the
        // scene, which is why the registry lists it but does not map it.
        var managers = Make.Object("Managers").With<TemplateHolder>(h => h.template = template).With<CollectorScript>(out var r);
        registry = r;
        var top = Make.Object("Loose").Keep(out loose);
        s.world.RegisterScene(0, "Registry", _ => new SceneObject[] { managers, root, top });
        s.world.LoadScene(0);
    }

    [Fact]
    public void The_snapshot_maps_names_to_scene_objects_while_templates_and_inactive_objects_are_listed_and_hidden_ones_are_not()
    {
        Assert.Same(registry, CollectorScript.Instance);
        Assert.Contains(templateBackground, registry.m_allGameObjects);
        Assert.Null(registry.GetSceneGameObject("Hidden"));
        Assert.DoesNotContain(registry.m_allGameObjects, o => o.name == "Hidden");
        Assert.NotNull(registry.GetSceneGameObject("Sleeper"));

        // Three of the name: the map has the first in a loaded scene; the template only in the scans.
        Assert.Equal(new[] { tapBackground, rewardBackground, templateBackground }, registry.GetSceneGameObjects("Background"));
        Assert.Same(tapBackground, registry.GetSceneGameObject("Background"));
        Assert.Null(registry.GetSceneGameObject("Template"));

        // The plain name lookup gives the tap panel's background, so getting the reward one shows
        // that the ancestor test chose it. The match is on any ancestor: LevelRewardPanel is the
        // grandparent, with Frame in between.
        Image image = null;
        registry.InitPropertyWhereAnyParentIs(ref image, "Background", "LevelRewardPanel");
        Assert.Same(rewardBackground.Get<Image>(), image);
        SceneObject inTemplate = null;
        registry.InitPropertyWhereAnyParentIs(ref inTemplate, "Background", "Template");
        Assert.Same(templateBackground, inTemplate);

        var late = s.Spawn("Late");
        Assert.Null(registry.GetSceneGameObject("Late"));
        registry.Reinitialize();
        Assert.Same(late, registry.GetSceneGameObject("Late"));
    }

    [Fact]
    public void Binding_fills_only_an_empty_slot_and_with_debugging_on_says_why_a_slot_stays_as_it_is()
    {
        CollectorScript.isDebug = true;
        var byHand = rewardBackground.Get<Image>();
        var image = byHand;
        registry.InitProperty(ref image, "Background");
        Assert.Same(byHand, image);
        Assert.Equal(1, s.log.Count(CollectorScript.AlreadyInitialized));

        // These three calls meet a filled slot of type SceneObject. They keep it too, but the
        // message count stays at 1, so unlike the Image binding above they log nothing.
        SceneObject o = loose;
        registry.InitProperty(ref o, "Background");
        registry.InitPropertyWhereAnyParentIs(ref o, "Background", "TapToStartPanel");
        registry.InitPropertyWhereRootIs(ref o, "Background", "Root");
        Assert.Same(loose, o);
        Assert.Equal(1, s.log.Count(CollectorScript.AlreadyInitialized));

        Image none = null;
        registry.InitProperty(ref none, "Nothing");
        Assert.Null(none);
        Assert.Equal(1, s.log.Count(CollectorScript.ReinitializeHint));

        // A destroyed reference counts as empty.
        World.DestroyObject(loose);
        s.Step();
        // The variable still holds a reference to the destroyed object, so the binding has to test
        // for destruction and not just for null.
        registry.InitProperty(ref o, "Sleeper");
        Assert.Equal("Sleeper", o.name);
    }

    [Fact]
    public void Root_and_parent_lookups_test_the_names_they_say_and_the_first_candidate_decides()
    {
        Image image = null;
        // Both backgrounds have Root as their root; the direct parent Frame decides for the reward
        // one.
        registry.InitPropertyWhereRootParentIs(ref image, "Background", "Root", "Frame");
        Assert.Same(rewardBackground.Get<Image>(), image);
        Assert.Same(tapBackground, registry.GetSceneGameObject("Background", "Root", "TapToStartPanel"));

        // Without a parent, an object is its own root and never matches a parent test.
        Assert.Null(registry.GetSceneGameObject("Loose", "Loose", "Loose"));
        SceneObject found = null;
        registry.InitPropertyWhereRootIs(ref found, "Loose", "Loose");
        Assert.Same(loose, found);

        // The first "Badge" under the panel has no image: the search ends there.
        CollectorScript.isDebug = true;
        Image badge = null;
        registry.InitPropertyWhereAnyParentIs(ref badge, "Badge", "LevelRewardPanel");
        Assert.Null(badge);
        Assert.Equal(1, s.log.Count(CollectorScript.ReinitializeHint));
        // The typed scan passes over the badge without an image and returns the other, where the
        // binding above gave up at the first badge.
        Assert.Single(registry.GetSceneGameObjects<Image>("Badge"));
    }

    [Fact]
    public void Contains_scans_with_and_without_an_ancestor_and_every_scan_leaves_destroyed_objects_out()
    {
        Assert.Equal(new[] { "TapToStartPanel", "LevelRewardPanel" }, registry.GetSceneGameObjectsNameContain("Panel").Select(o => o.name));
        // An empty ancestor text excludes nothing, so all three backgrounds count, the template's
        // included. Both texts match on a part of the name: "Reward" below is found in
        // LevelRewardPanel.
        Assert.Equal(3, registry.FindAllWhereAnyParentIs("ackground", "").Count);
        Assert.Equal(new[] { rewardBackground }, registry.FindAllWhereAnyParentIs("ackground", "Reward"));

        World.DestroyObject(tapBackground);
        s.Step();
        Assert.DoesNotContain(tapBackground, registry.GetSceneGameObjects("Background"));
        // The reward background still exists, yet the lookup gives null: the map holds one object
        // per name and does not move on to the next when that one is destroyed.
        Assert.Null(registry.GetSceneGameObject("Background"));
        Assert.Equal(2, registry.FindAllWhereAnyParentIs("ackground", "").Count);
        // The count is taken after the named scans, which skip the destroyed object but leave its
        // entry in the list. The typed lookup without a name then removes it, hence one fewer.
        int listed = registry.m_allGameObjects.Count;
        Assert.Same(rewardBackground.Get<Image>(), registry.GetSceneGameObject<Image>());
        Assert.Equal(listed - 1, registry.m_allGameObjects.Count);
        Assert.Equal(4, registry.GetSceneGameObjects<Image>().Length); // the reward one, a badge, the sleeper and the template's
    }
}
