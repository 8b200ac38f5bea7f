/*
 * Finds sandbox scenes by reflection: the list is built once, when Sandboxes is first used, from
 * the static methods of this assembly that carry the attribute, public or not.
 */
using System.Reflection;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>Marks a static <c>Build(Scene)</c> method as a sandbox scene that <c>--sandbox NAME</c> opens on its own.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SandboxAttribute(string name, string description) : Attribute
{
    public string Name { get; } = name;
    public string Description { get; } = description;
}

public static class Sandboxes
{
    /// <summary>
    /// CreateDelegate throws when a marked method does not match SceneBuilder, and as this is a
    /// static initializer, one bad signature breaks lookups of the other scenes too.
    /// </summary>
    public static IReadOnlyList<(SandboxAttribute Info, SceneBuilder Build)> All { get; } = typeof(Sandboxes).Assembly.GetTypes()
        .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        .Select(m => (Info: m.GetCustomAttribute<SandboxAttribute>(), Method: m))
        .Where(x => x.Info != null)
        .Select(x => (x.Info!, (SceneBuilder)Delegate.CreateDelegate(typeof(SceneBuilder), x.Method)))
        .OrderBy(x => x.Item1.Name, StringComparer.Ordinal)
        .ToList();

    /// <summary>
    /// An unknown name gives null, because the default tuple has a null Build.
    /// </summary>
    public static SceneBuilder? Find(string name) => All.FirstOrDefault(s => s.Info.Name == name).Build;
}
