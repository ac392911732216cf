/*
 * Walks every component of the loaded scenes, inactive ones included, and reads the static
 * instance property of each distinct type by reflection. It fails with the names of the types
 * whose property is null.
 */
using System.Reflection;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Integration;

public class SceneWiringTests
{
    [Fact]
    public void Every_singleton_in_the_game_scene_is_reachable_even_on_a_panel_built_switched_off()
    {
        using var game = new GameScene();
        var all = new List<Component>();
        foreach (var scene in game.world.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(all, includeInactive: true);

        var unreachable = new List<string>();
        int checkedTypes = 0;
        foreach (var type in all.Select(c => c.GetType()).Distinct())
        {
            var slot = type.GetProperty("instance", BindingFlags.Public | BindingFlags.Static)
                       ?? type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static);
            if (slot == null) continue;
            checkedTypes++;
            if (slot.GetValue(null) == null) unreachable.Add(type.Name);
        }
        // Guards against an empty pass: had the scan found no singletons, the list of unreachable
        // ones would be empty too.
        Assert.True(checkedTypes >= 8, $"only {checkedTypes} singleton types found in the scene");
        Assert.Empty(unreachable);
    }
}
