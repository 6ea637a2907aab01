using System.Collections;
using System.Reflection;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;
using ChopBelt.Game.art;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.Tests.gameplay;

namespace ChopBelt.Game.Tests.scene;

/// <summary>
/// Clones every template of the game, every object of a game under way, and a fresh component of every
/// type, then records each collection a copy still shares with its source. Cloning copies fields member by
/// member, so a component that forgets to copy a list in its clone step would have template and clone
/// editing one list.
/// </summary>
public sealed class CloneTable : IDisposable
{
    private readonly PlayFixture _play = new();
    private readonly Dictionary<Type, Row> _rows = new();

    public sealed class Row
    {
        public int FromScene;
        public int Fresh;
        public SortedSet<string> Shared = new(StringComparer.Ordinal);
    }

    public CloneTable()
    {
        var world = _play.World;
        // A game under way: items on the belt, the knife chopping, so runtime lists are filled.
        _play.StartGame();
        _play.Hold();
        _play.Seconds(3);

        var sources = SceneSources(world);
        // Copies of live objects wait under an inactive holder, so they are created but never enabled.
        var bin = world.CreateObject("CloneBin");
        bin.SetActive(false);

        foreach (var source in sources)
            Compare(source, world.Instantiate(source, bin.Transform), fromScene: true);

        foreach (var type in ComponentTypes())
        {
            var template = world.CreateTemplate("Fresh " + type.Name);
            template.AddComponent((Component)Activator.CreateInstance(type)!);
            Compare(template, world.Instantiate(template, bin.Transform), fromScene: false);
        }
    }

    public Row this[Type type] => _rows.TryGetValue(type, out var row) ? row : new Row();

    /// <summary>Every concrete component type the engine and the game define.</summary>
    public static IEnumerable<Type> ComponentTypes() =>
        new[] { typeof(Component).Assembly, typeof(GameplayManager).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    private static List<SceneObject> SceneSources(World world)
    {
        var art = GameArt.get(world);
        var sources = new List<SceneObject>();
        sources.AddRange(art.items.Values);
        sources.AddRange(art.sliceTemplates.Values);
        sources.AddRange(art.knives.Values);
        sources.AddRange(new[] { art.strikeBoard, art.spikes, art.carpet, art.pressureCooker, art.stripe, art.speedEffect });
        sources.AddRange(art.particleBursts);
        foreach (var item in art.items.Values)
            sources.AddRange(item.GetComponent<VegetableManager>()!.sliceParticles);
        foreach (var root in world.RootObjects) sources.Add(root);
        return sources.Distinct().ToList();
    }

    private void Compare(SceneObject source, SceneObject copy, bool fromScene)
    {
        var sourceComponents = source.Components.Where(c => c.IsAlive).ToList();
        Assert.True(copy.Components.Count >= sourceComponents.Count, $"{copy.Name} lost components in the copy");
        for (int i = 0; i < sourceComponents.Count; i++)
        {
            var original = sourceComponents[i];
            var clone = copy.Components[i];
            Assert.Same(original.GetType(), clone.GetType());
            if (!_rows.TryGetValue(original.GetType(), out var row)) _rows[original.GetType()] = row = new Row();
            if (fromScene) row.FromScene++; else row.Fresh++;
            foreach (var field in InstanceFields(original.GetType()))
            {
                var value = field.GetValue(original);
                if (IsCollection(value) && ReferenceEquals(value, field.GetValue(clone)))
                    row.Shared.Add($"{field.DeclaringType!.Name}.{field.Name}");
            }
        }
        var sourceChildren = source.Transform.Children.Where(t => t.SceneObject.IsAlive).ToList();
        for (int i = 0; i < sourceChildren.Count; i++)
            Compare(sourceChildren[i].SceneObject, copy.Transform.GetChild(i).SceneObject, fromScene);
    }

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>Lists, arrays, sets, dictionaries and handler lists; an empty array can never change, so sharing one is harmless.</summary>
    private static bool IsCollection(object? value) => value switch
    {
        null or string => false,
        Array { Length: 0 } => false,
        IEnumerable => true,
        _ => IsHandlerList(value.GetType()),
    };

    private static bool IsHandlerList(Type? type)
    {
        for (; type != null; type = type.BaseType)
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HandlerList<>)) return true;
        return false;
    }

    public void Dispose() => _play.Dispose();
}

public sealed class CloneIsolationTests(CloneTable table) : IClassFixture<CloneTable>
{
    public static TheoryData<string> Types()
    {
        var data = new TheoryData<string>();
        foreach (var t in CloneTable.ComponentTypes()) data.Add(t.FullName!);
        return data;
    }

    private static Type Named(string fullName) => CloneTable.ComponentTypes().Single(t => t.FullName == fullName);

    [Theory]
    [MemberData(nameof(Types))]
    public void A_clone_shares_no_collection_with_its_source(string typeName)
    {
        var row = table[Named(typeName)];
        Assert.True(row.Fresh > 0, $"{typeName} was never cloned");
        Assert.True(row.Shared.Count == 0, $"{typeName} shares with its clone: {string.Join(", ", row.Shared)}");
    }

    [Fact]
    public void The_table_reaches_the_components_the_scene_places()
    {
        // The scene leaves out the built-in player (the host adds it) and what is kept apart for the game's design
        // alone, which in turn the scene never places.
        static bool kept(Type t) => t.Namespace == "ChopBelt.Game.kept";
        var missing = CloneTable.ComponentTypes()
            .Where(t => table[t].FromScene == 0 && !kept(t) && t != typeof(ChopBelt.Game.autoplay.AutoPlayer)).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "never met in the scene or its templates: " + string.Join(", ", missing));
        var placed = CloneTable.ComponentTypes().Where(t => kept(t) && table[t].FromScene > 0).Select(t => t.Name).ToList();
        Assert.True(placed.Count == 0, "kept apart but placed by the scene: " + string.Join(", ", placed));
    }
}
