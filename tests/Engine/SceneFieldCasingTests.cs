using System.Reflection;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Tests.Engine;

/// <summary>
/// Scene files spell the fields of the platform's components one way: camelCase, like the game's
/// own public fields ("mass", "isTrigger", "text", "mesh"). The game's given names are its own.
/// </summary>
public class SceneFieldCasingTests
{
    [Fact]
    public void Every_field_a_scene_may_set_on_a_platform_component_is_camelCase()
    {
        var offenders = new List<string>();
        int fields = 0;
        foreach (var type in typeof(World).Assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) continue;
            // the fields the scene loader would set: public and writable, or marked for scenes
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || !(f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() != null)) continue;
                    fields++;
                    if (!char.IsLower(f.Name[0])) offenders.Add($"{t.Name}.{f.Name}");
                }
            }
        }
        Assert.True(fields > 100, $"only {fields} fields found: the search misses them");
        Assert.True(offenders.Count == 0, "not camelCase: " + string.Join(", ", offenders.Distinct().Order()));
    }
}
