using System.Runtime.CompilerServices;
using ChopBelt.Engine.Bridge;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.device;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.foundation;

/// <summary>
/// Everything the game keeps beside its scene, for one <see cref="World"/>: the wallet, the event hub, the content
/// tables and task registries with what has been built, the singleton slots and the device handles. It is made
/// with its world's first use of it and goes with the world, so a new world is a fresh install and a scene reload
/// leaves it alone. The game's static-looking holders (<see cref="CoinsManager"/>, <see cref="UnifiedEvents"/>,
/// <see cref="LevelProperties"/>, ...) read the state of the running world (<see cref="current"/>); a component
/// finds its own world's with <see cref="get"/>, as <c>GameArt.get</c> finds the art.
/// A field added here is per world by construction; a static field that keeps state anywhere else in the game
/// would be shared by every world in the process.
/// </summary>
public sealed class GameState
{
    private static readonly ConditionalWeakTable<World, GameState> s_states = new();

    private GameState(World world)
    {
        this.world = world;
        vegetableTasks = new TaskRegistry(this);
        knifeTasks = new TaskRegistry(this);
        knifePurchases = new PurchaseManager<Knife, KnifeInfo>(this, knifes, knifeTasks.tasks, Knife.KichenKnife1, "knife ");
        itemPurchases = new PurchaseManager<Vegetable, VegetableInfo>(this, vegetables, vegetableTasks.tasks, Vegetable.Mix, "Vegetable ");
    }

    public readonly World world;

    /// <summary>The state of <paramref name="world"/>, made on its first use.</summary>
    public static GameState get(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return s_states.GetValue(world, static w => new GameState(w));
    }

    /// <summary>The state of the world running on this thread (<see cref="World.Current"/>).</summary>
    public static GameState current => get(World.Current
        ?? throw new InvalidOperationException("No world is running: the game keeps its state in a World, and none has been made."));

    public Log log => world.Log;
    public IPreferences preferences => world.Preferences;

    // The event hub.
    internal readonly TaskCompleteEvent onTaskComplete = new();
    internal readonly GameOverEvent onGameOver = new();
    internal readonly GameEvent onStrikeWithBoard = new();

    // The wallet: made on first use, which stores the balance.
    internal SavedData<double>? coins;
    internal DoubleEvent? updateCoinsAction;
    internal List<Label>? registeredTexts;

    // The content tables and task registries, each built once.
    internal readonly OrderedDictionary<int, LevelDetail> levelsDetails = new();
    internal readonly OrderedDictionary<Vegetable, VegetableInfo> vegetables = new();
    internal readonly OrderedDictionary<Knife, KnifeInfo> knifes = new();
    internal readonly TaskRegistry vegetableTasks;
    internal readonly TaskRegistry knifeTasks;
    // Lock questions and purchases over each catalog and its task chain.
    internal readonly PurchaseManager<Knife, KnifeInfo> knifePurchases;
    internal readonly PurchaseManager<Vegetable, VegetableInfo> itemPurchases;
    internal bool levelsBuilt, vegetablesBuilt, knifesBuilt, vegetableTasksBuilt, knifeTasksBuilt;
    internal readonly AnalyticsClient analytics = new();
    internal bool analyticsChecked;

    // One slot per singleton type; a slot once filled is never emptied.
    private readonly Dictionary<Type, Component> m_singletons = new();

    internal T? singleton<T>() where T : Component => m_singletons.TryGetValue(typeof(T), out var c) ? (T)c : null;
    internal void setSingleton<T>(T component) where T : Component => m_singletons[typeof(T)] = component;

    // The vibrator's handles, set up once.
    internal readonly Vibration.State vibration = new();

    /// <summary>A reload that should go straight into the saved level's game (see <c>PlayAgain</c>).</summary>
    internal bool playAgainPending;
}
