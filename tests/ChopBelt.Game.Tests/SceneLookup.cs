using ChopBelt.Engine.Core;

namespace ChopBelt.Game.Tests;

/// <summary>
/// Finds widgets by the names the scene builder gives them. Tests never walk the child indexes the game itself
/// walks: a test on the same path as the code could not see a label land in the wrong object.
/// </summary>
internal static class SceneLookup
{
    /// <summary>The first object named <paramref name="name"/> under <paramref name="root"/> (depth first).</summary>
    public static SceneObject Descendant(this SceneObject root, string name) =>
        Find(root.Transform, name) ?? throw new InvalidOperationException($"'{root.Name}' holds nothing named {name}.");

    public static SceneObject Descendant(this Transform root, string name) => root.SceneObject.Descendant(name);

    private static SceneObject? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Name == name) return child.SceneObject;
            var below = Find(child, name);
            if (below != null) return below;
        }
        return null;
    }
}
