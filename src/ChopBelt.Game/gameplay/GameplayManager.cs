/*
 * Moves a belt of items and hazards toward falling X and feeds it from a list of unlocked prefabs.
 * Start loads the saved knife and level, builds that list and clears the game-over flag, so the
 * belt already runs behind the menu; startGame then swaps the screens and begins the counted game.
 * Each Update shifts the belt, adds at most one object at its tail and removes at most one at its
 * head, so m_vegetables stays ordered from oldest to newest. Touches pass through onFingerDown and
 * onFingerUp to the KnifeManager on the same object, which needs setKnife to have handed it a
 * knife model.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Sequences;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.gameplay;

/// <summary>
/// The single controller of the gameplay scene: reads the saved level and knife, runs the conveyor, turns
/// fingers into knife on and off, counts slices toward the goal, ends the game and shows its popups.
/// </summary>
public sealed partial class GameplayManager : Singleton<GameplayManager>, IUpdatable
{
    // Scene references.
    public SceneObject? mainMenu;
    public SceneObject? gameplay;
    public SceneObject? gameoverPopup;
    public SceneObject? coinsParent;
    public SceneObject? unlockPopup;
    public SceneObject? gradiantOverlayTop;
    public SceneObject? gradiantOverlayBottom;
    public SpriteRenderer? decorationImage;
    public ParticleEffect? speedEffectParticle;
    public Transform? targetParent;
    public Label? coinsText;
    public Label? speedText;
    public Transform? spawnPoint;
    public Transform? checkPoint;
    public Transform? slowPoint;
    public Transform? destroyPoint;
    public Transform? knifeSpawnPoint;
    public Transform? cutsceneSpawnPoint;
    public ColliderEvents? cutterCollider;
    public CutterEffectMovement[] bellowMovementEffects = Array.Empty<CutterEffectMovement>();
    public EnvironmentColor[] envirnmentColors = Array.Empty<EnvironmentColor>();
    public Image? speedFill;
    public Image? progressFill;

    // Tuning.
    public float fastSpeed = 0.5f;
    /// <summary>
    /// Distance per Update call, not per second, as is fastSpeed. With the defaults the fast belt
    /// covers 250 times as much per step (0.5 against 0.002).
    /// </summary>
    public float normalVegetablesSpeed = 0.002f;

    // Run-time state.
    public SceneObject? knifeObject;
    /// <summary>
    /// The step in use now: Start sets it to fastSpeed and normalaizeSpeed lowers it once to
    /// normalVegetablesSpeed.
    /// </summary>
    public float vegetablesSpeed = 0.002f;
    public int cutBoardStrikesCount;
    public KnifeManager? knifeManager;
    public LevelTargetType levelType = LevelTargetType.TotalSlices;
    public SavedData<int>? levelIndex;
    public SavedData<int>? knifeIndex;

    /// <summary>
    /// Caps everything on the belt, hazards and carpet included: Update adds only while the list is
    /// shorter than this.
    /// </summary>
    private int m_maxVegetablesCount = 15;
    /// <summary>
    /// Counts belt slots, not frames or seconds; the strike board comes in the slot that brings it
    /// to zero.
    /// </summary>
    private int m_cuttingboardRandomCount;
    /// <summary>
    /// Also counted in slots. It runs on below zero in a level whose spikesAfter is under 1, where
    /// Update ignores it.
    /// </summary>
    private int m_spikesCreateAfter;
    /// <summary>
    /// True until Start has finished loading, which keeps Update from running without a level or
    /// prefab list.
    /// </summary>
    private bool m_isGameOver = true;
    private bool m_isTargetAchieved;
    private bool m_isCarpetCreated;
    private SceneObject? m_cutscenePrefab;
    private LevelDetail? levelDetail;
    /// <summary>
    /// Index 0 is the oldest object and furthest along, the last is the newest. The spawn,
    /// slow-down and removal checks look only at these two ends, so new objects must be appended.
    /// </summary>
    private List<Transform> m_vegetables = new();
    private List<SceneObject>? m_vegetablesPrefabs;
    private int m_progressValue;
    private int m_targetSlices = 5;
    private int m_totalStars = 3;
    private double m_coinsPerStar = 35.0;
    private Dictionary<Vegetable, int> m_slicesCount = new();
    private Dictionary<Vegetable, Image> m_targetProgresses = new();
    private Dictionary<Vegetable, int> m_targetTotalVegetables = new();
    private SequenceHandle? coroutineUpdateRadial;
    private SequenceHandle? coroutineUnlockPopup;
    private bool m_gameOverDone;
    private bool m_gameStarted;
    private int m_levelPlayed;
    /// <summary>
    /// Scratch list for the tag search in setKnife, kept to avoid a new list per call; it holds
    /// nothing of use between calls.
    /// </summary>
    private List<SceneObject> m_found = new();
    /// <summary>
    /// The delegates are kept in fields so that removal passes the same instance that was added;
    /// ??= reuses it when the object is enabled again.
    /// </summary>
    private Action<Finger>? m_onFingerDown;
    private Action<Finger>? m_onFingerUp;
    private Action<double>? m_onCoinsChanged;
    /// <summary>
    /// The label actually handed to the wallet, so OnDestroy releases that one even if coinsText
    /// has been pointed elsewhere since.
    /// </summary>
    private Label? m_registeredCoinsText;

    public SceneObject? cutSceneObject { get; private set; }
    public SceneObject? mainCamera { get; private set; }
    public List<SceneObject>? vegetablesPrefabs => m_vegetablesPrefabs;
    public bool isGameOver => m_isGameOver;

    // Read by tests, the built-in player and the screens.
    public bool isTargetAchieved => m_isTargetAchieved;
    public bool isCarpetCreated => m_isCarpetCreated;
    public bool isGameStarted => m_gameStarted;
    /// <summary>
    /// A live view, not a snapshot: it changes as Update spawns and removes, so don't hold an index
    /// into it across frames.
    /// </summary>
    public IReadOnlyList<Transform> conveyorObjects => m_vegetables;
    public IReadOnlyDictionary<Vegetable, int> slicesCount => m_slicesCount;
    public IReadOnlyDictionary<Vegetable, int> targetTotals => m_targetTotalVegetables;
    public LevelDetail? currentLevel => levelDetail;
    public int strikeBoardCountdown => m_cuttingboardRandomCount;
    public int spikesCountdown => m_spikesCreateAfter;

    public override void OnEnable()
    {
        // The touch layer outlives the scene: subscribe with this object as owner so a reloaded scene never
        // delivers fingers to an unloaded controller, and drop the handlers again when disabled.
        m_onFingerDown ??= onFingerDown;
        m_onFingerUp ??= onFingerUp;
        World.Touch.OnFingerDown.AddListener(m_onFingerDown, SceneObject);
        World.Touch.OnFingerUp.AddListener(m_onFingerUp, SceneObject);
    }

    public override void OnDisable()
    {
        if (m_onFingerDown != null) World.Touch.OnFingerDown.RemoveListener(m_onFingerDown);
        if (m_onFingerUp != null) World.Touch.OnFingerUp.RemoveListener(m_onFingerUp);
    }

    /// <summary>
    /// Both fields stay null until Start has registered something, so destroying the object before
    /// that is harmless.
    /// </summary>
    public override void OnDestroy()
    {
        if (m_onCoinsChanged != null) CoinsManager.updateCoinsAction.RemoveListener(m_onCoinsChanged);
        if (m_registeredCoinsText != null) CoinsManager.deregisterText(m_registeredCoinsText);
    }

    /// <summary>
    /// In toggle mode a first press finds m_IsCutting false and starts the chop, and the second
    /// finds it true and stops it. In hold mode each press off the widgets goes straight to the
    /// start.
    /// </summary>
    private void onFingerDown(Finger finger)
    {
        if (World.Touch.IsOverWidget(finger)) return;
        // Toggle chop: a press that finds the knife chopping stands for the finger a hold would lift. The knife's own
        // state decides, so a strike board's halt (or a pause) that stopped it leaves the next press to start it.
        if (GameSettings.chopMode.isOn(World.Preferences) && knifeManager != null && knifeManager.m_IsCutting)
        {
            stopCuttingAnim();
            return;
        }
        startCuttingAnim();
    }

    /// <summary>
    /// Only hold mode stops on release. The position is not tested here, so a finger that pressed
    /// the belt and slid onto a button still stops the knife when it lifts.
    /// </summary>
    private void onFingerUp(Finger finger)
    {
        if (!GameSettings.chopMode.isOn(World.Preferences)) stopCuttingAnim();
    }

    /// <summary>
    /// Does nothing until Start has fetched the KnifeManager; during a halt the KnifeManager itself
    /// refuses the start.
    /// </summary>
    public void startCuttingAnim() => knifeManager?.startCutting();
    public void stopCuttingAnim() => knifeManager?.stopCutting();

    public override void Start()
    {
        m_vegetables = new List<Transform>();
        levelIndex = new SavedData<int>(Constants.KEY_SAVEDATA_LEVEL_NO, 0);
        knifeIndex = new SavedData<int>(Constants.KEY_SAVEDATA_KNIFE_NO, 0);
        // Must be fetched before setKnife, which hands the new model's animator and transform to
        // it and skips that step when it is null.
        knifeManager = SceneObject.GetComponent<KnifeManager>();
        setKnife(savedKnife(knifeIndex));
        coinsParent?.SetActive(false);

        levelDetail = levelRow(levelIndex);
        m_cuttingboardRandomCount = World.Random.Range(levelDetail.strikeboardMinRange, levelDetail.strikeboardMaxRange);
        m_spikesCreateAfter = levelDetail.spikesAfter;
        m_cutscenePrefab = levelDetail.cutScene;

        // Needs levelDetail, as it returns at once without one; and it must come before the
        // game-over flag clears, because Update draws from the list it builds.
        updateVegetablesList();

        // The belt starts fast so the first object gets to the slow point quickly;
        // normalaizeSpeed, started below, then brings it down to playing speed.
        vegetablesSpeed = fastSpeed;
        m_onCoinsChanged ??= onCoinsChanged;
        CoinsManager.updateCoinsAction.AddListener(m_onCoinsChanged, SceneObject);
        if (coinsText != null)
        {
            coinsText.Text = CoinsManager.coins.Value.ToString(CultureInfo.CurrentCulture);
            // The wallet writes every later balance onto it too; it lets go of it again with this scene.
            CoinsManager.registerText(coinsText);
            m_registeredCoinsText = coinsText;
        }
        m_isGameOver = false;
        StartSequence(normalaizeSpeed());
        foreach (var lane in bellowMovementEffects) lane?.start();

        if (envirnmentColors.Length > 0)
        {
            // One theme is drawn for fog, both overlays and the decoration, so their colours
            // belong together.
            var theme = envirnmentColors[World.Random.Range(0, envirnmentColors.Length)];
            World.Render.FogColor = theme.top;
            tint(gradiantOverlayTop, theme.top);
            tint(gradiantOverlayBottom, theme.bottom);
            if (decorationImage != null) decorationImage.Color = theme.top;
        }

        var decorations = SharedContent.instance?.sprite_decorations;
        if (decorations != null && decorations.Count > 0)
        {
            // The sprite is drawn separately from the colour theme, so any decoration can meet any
            // theme. With no sprites to choose from, the decoration object is hidden instead.
            if (decorationImage != null) decorationImage.Sprite = decorations[World.Random.Range(0, decorations.Count)];
        }
        else decorationImage?.SceneObject.SetActive(false);

        mainCamera = Camera.FindMain(World)?.SceneObject;
    }

    // A saved level without a row (a hand-edited save) would stop the scene: clamp it into the table.
    private LevelDetail levelRow(SavedData<int> saved)
    {
        // Relies on rows being keyed 0 to Count - 1 without gaps. With ten rows, a saved 25 is
        // clamped to 9 and a saved -3 to 0, and the result is written back to the save.
        var table = LevelProperties.levelsDetails;
        if (table.TryGetValue(saved.Value, out var row)) return row;
        int last = table.Count - 1;
        int clamped = Math.Clamp(saved.Value, 0, Math.Max(0, last));
        // Taken before the value is overwritten, since the warning reports both the old and the
        // new one.
        string old = JsonText.Write(saved.Value);
        saved.Value = clamped;
        StoredRepair.warn(GameState.get(World), saved.key, old, JsonText.Write(clamped), $"level {old} has no row");
        return table[clamped];
    }

    // A saved knife that has no row, or that is still locked (a hand-edited or damaged save), is not equipped:
    // the first knife is, and stored, so the screens and the next start agree with what is in play.
    private Knife savedKnife(SavedData<int> saved)
    {
        // The cast accepts any number, even one that names no knife, so the catalog lookup is the
        // real check. It must come before the lock test, which reads the row it found.
        var knife = (Knife)saved.Value;
        string? why = !KnifeProperties.knifes.TryGetValue(knife, out var info) ? $"knife {JsonText.Write(saved.Value)} is not in the catalog"
            : info.isLocked.Value ? $"{knife} is still locked" : null;
        if (why == null) return knife;
        string old = JsonText.Write(saved.Value);
        saved.Value = (int)Knife.KichenKnife1;
        StoredRepair.warn(GameState.get(World), saved.key, old, JsonText.Write(saved.Value), why + $"; {Knife.KichenKnife1} is equipped");
        return Knife.KichenKnife1;
    }

    private static void tint(SceneObject? o, Color c)
    {
        var r = o?.GetComponent<SpriteRenderer>();
        if (r != null) r.Color = c;
    }

    /// <summary>
    /// Replaces the knife in the scene. It checks only that the knife is in the catalog, not that
    /// it is unlocked, and saves nothing; savedKnife does both for the knife loaded at the start.
    /// </summary>
    public void setKnife(Knife knife)
    {
        m_found.Clear();
        World.FindObjectsWithTag(Tags.Knife, m_found);
        foreach (var k in m_found)
        {
            var parent = k.Transform.Parent;
            // The tag sits on a child of the knife model, so the parent is destroyed to take the
            // whole model away.
            if (parent != null) World.Destroy(parent.SceneObject);
        }

        if (!KnifeProperties.knifes.ContainsKey(knife))
        {
            World.Log.Warning($"Knife {((int)knife).ToString(CultureInfo.InvariantCulture)} is not in the catalog; equipping {Knife.KichenKnife1}.");
            knife = Knife.KichenKnife1;
        }
        var template = KnifePurchaseManager.getKnife(knife);
        if (template == null || knifeSpawnPoint == null) return;
        knifeObject = World.Instantiate(template, knifeSpawnPoint.Position, knifeSpawnPoint.Rotation);
        if (knifeManager == null) return;
        knifeManager.animator = knifeObject.GetComponent<Animator>();
        knifeManager.objectTransform = knifeObject.Transform;
        // Must follow the objectTransform assignment, since the waves are collected from that
        // transform's children.
        knifeManager.setWaves();
    }

    /// <summary>
    /// A level whose sole target is Mix takes everything unlocked. Otherwise the level's own types
    /// are joined with the type of each target, so a target can appear even if its type isn't
    /// listed: types {A} with targets of types A and B give {A, B}. Null means nothing of those
    /// types is unlocked.
    /// </summary>
    private List<SceneObject>? getSpawningItemsList()
    {
        var targets = levelDetail!.specificVegetables;
        if (targets != null && targets.Count == 1 && targets[0].vegetable == Vegetable.Mix)
            return VegetablePurchaseManager.getAllUnlocked();
        // A copy, because types are added below and the level's row is shared table data that must
        // not grow.
        var types = new List<ItemType>(levelDetail.itemsTypes ?? new List<ItemType>());
        if (targets != null)
            foreach (var t in targets)
            {
                if (!VegetableProperties.vegetables.TryGetValue(t.vegetable, out var info)) continue;
                if (!types.Contains(info.type)) types.Add(info.type);
            }
        return getPrefabsOf(types);
    }

    // A save with the starting item locked (hand-edited or damaged) would leave the belt empty for good, as no
    // task unlocks that item and no game could end: bring the items no task unlocks.
    private List<SceneObject> startingItems()
    {
        var result = new List<SceneObject>();
        foreach (var (_, info) in VegetableProperties.vegetables)
            if (info.taskId < 0 && info.prefab != null) result.Add(info.prefab);
        World.Log.Warning("No unlocked item can ride the belt; it brings the starting items.");
        return result;
    }

    private static List<SceneObject>? getPrefabsOf(List<ItemType> types)
    {
        var result = new List<SceneObject>();
        foreach (var type in types) result.AddRange(VegetablePurchaseManager.getUnlockedOf(type));
        // Null instead of an empty list tells updateVegetablesList that the level's own choice
        // failed and it must fall back.
        return result.Count == 0 ? null : result;
    }

    /// <summary>
    /// Tries three sources in turn: the level's types, then everything unlocked, then the starting
    /// items. The result reflects the unlocks at the time of the call, so call it again after an
    /// unlock to bring the new item onto the belt.
    /// </summary>
    public void updateVegetablesList()
    {
        if (levelDetail == null) return;
        m_vegetablesPrefabs = getSpawningItemsList();
        if (m_vegetablesPrefabs == null)
        {
            World.Log.Error("There is something wrong while calculating spawning items prefab or your level detail is conflicting. Your level index is "
                + levelDetail.levelIndex.ToString(CultureInfo.InvariantCulture));
            m_vegetablesPrefabs = VegetablePurchaseManager.getAllUnlocked();
        }
        if (m_vegetablesPrefabs.Count == 0) m_vegetablesPrefabs = startingItems();
    }

    private Transform spawnVegetable(SceneObject template, Vector3 position)
    {
        var clone = World.Instantiate(template, position, Quaternion.Identity);
        // Activates the clone whatever the template's state, so a template kept inactive still
        // gives a visible object.
        clone.SetActive(true);
        return clone.Transform;
    }

    public void Update()
    {
        if (m_isGameOver) return;

        var step = new Vector3(vegetablesSpeed, 0, 0);
        for (int i = 0; i < m_vegetables.Count; i++)
        {
            var t = m_vegetables[i];
            // Local positions are moved but the checks below compare world X, so the two must run
            // along the same axis.
            t.LocalPosition -= step;
        }

        if (m_vegetables.Count < m_maxVegetablesCount)
        {
            // An empty belt has no last object to measure the gap from, so an item is spawned at
            // once and neither hazard countdown moves.
            if (m_vegetables.Count == 0)
            {
                if (m_vegetablesPrefabs == null) World.Log.Error("m_vegetablesPrefabs is null");
                else spawnItem();
            }
            else if (checkPoint != null && m_vegetables[^1].Position.X < checkPoint.Position.X)
            {
                // Once the target is reached, this branch adds a single carpet and then nothing
                // more. The flag is set before the prefab is looked up, so the attempt is made
                // only once.
                if (m_isTargetAchieved)
                {
                    if (!m_isCarpetCreated)
                    {
                        m_isCarpetCreated = true;
                        var carpet = SharedContent.instance?.prefab_Carpet;
                        if (carpet != null && spawnPoint != null) m_vegetables.Add(spawnVegetable(carpet, spawnPoint.Position));
                    }
                }
                else
                {
                    // Both countdowns drop in every slot, whatever it brings. A strike board count
                    // of 4 goes 3, 2, 1 over three slots and reaches 0 in the fourth, which brings
                    // the board.
                    m_cuttingboardRandomCount--;
                    m_spikesCreateAfter--;
                    // The board wins when both hazards are due. The spikes count then stays at or
                    // below zero, so the spikes take the next slot that isn't a board's.
                    if (m_cuttingboardRandomCount <= 0)
                    {
                        m_cuttingboardRandomCount = World.Random.Range(levelDetail!.strikeboardMinRange, levelDetail.strikeboardMaxRange);
                        spawnHazard(SharedContent.instance?.prefab_StrikeBoard);
                    }
                    else if (m_spikesCreateAfter <= 0 && levelDetail!.spikesAfter >= 1)
                    {
                        // Restarts from the level's fixed number, so spikes keep an even rhythm
                        // while boards get a new random gap each time.
                        m_spikesCreateAfter = levelDetail.spikesAfter;
                        spawnHazard(SharedContent.instance?.prefab_Spikes);
                    }
                    else
                    {
                        if (m_vegetablesPrefabs == null) World.Log.Error("m_vegetablesPrefabs is null");
                        else if (spawnPoint == null || !spawnPoint.SceneObject.IsAlive) World.Log.Error("spawnPoint is null");
                        else spawnItem();
                    }
                }
            }
        }

        // Only the head is tested, since it is the furthest along. It leaves the list before it is
        // destroyed, so the next move never touches a dead transform.
        if (m_vegetables.Count > 0 && destroyPoint != null && m_vegetables[0].Position.X < destroyPoint.Position.X)
        {
            var oldest = m_vegetables[0];
            m_vegetables.RemoveAt(0);
            World.Destroy(oldest.SceneObject);
        }
    }

    /// <summary>
    /// Callers must have checked m_vegetablesPrefabs for null. Each prefab has the same chance,
    /// repeats included.
    /// </summary>
    private void spawnItem()
    {
        if (m_vegetablesPrefabs!.Count == 0 || spawnPoint == null) return;
        var template = m_vegetablesPrefabs[World.Random.Range(0, m_vegetablesPrefabs.Count)];
        m_vegetables.Add(spawnVegetable(template, spawnPoint.Position));
    }

    /// <summary>
    /// Without a template nothing is added, so the last object is still past the check point and
    /// the next Update counts another slot.
    /// </summary>
    private void spawnHazard(SceneObject? template)
    {
        if (template == null || spawnPoint == null) return;
        m_vegetables.Add(spawnVegetable(template, spawnPoint.Position));
    }

    /// <summary>
    /// Polls once a frame until the oldest object passes slowPoint, then lowers the speed on the
    /// following pass and ends. An empty belt just keeps it waiting.
    /// </summary>
    private IEnumerator normalaizeSpeed()
    {
        bool over = false;
        while (true)
        {
            if (over)
            {
                vegetablesSpeed = normalVegetablesSpeed;
                yield break;
            }
            if (m_vegetables.Count > 0 && slowPoint != null && m_vegetables[0].Position.X < slowPoint.Position.X) over = true;
            yield return null;
        }
    }

    /// <summary>
    /// The belt has been moving since Start, so objects may already be under way when the menu
    /// closes.
    /// </summary>
    public void startGame()
    {
        gameplay?.SetActive(true);
        mainMenu?.SetActive(false);
        adjustLevel();
        // A board struck behind the menu costs no star of the game.
        cutBoardStrikesCount = 0;
        coroutineUpdateRadial = StartSequence(updateRadialSpeed());
        coinsParent?.SetActive(true);
        m_gameStarted = true;
    }

    /// <summary>
    /// Start runs again after the reload and reads the saved level and knife afresh, so values
    /// saved before this call take effect.
    /// </summary>
    public void Restart() => World.ReloadActiveScene();

    public void toggleFog() => World.Render.FogEnabled = !World.Render.FogEnabled;

    private void onCoinsChanged(double balance)
    {
        // The label can be destroyed while this listener is still attached, hence the IsAlive
        // test.
        if (coinsText != null && coinsText.IsAlive) coinsText.Text = Utils.getNumberWithK(balance);
    }

    protected override void RemapReferences(CloneContext context)
    {
        // The controller is built in the scene, never cloned; keep clones from sharing its tables.
        m_vegetables = new List<Transform>();
        m_slicesCount = new Dictionary<Vegetable, int>();
        m_targetProgresses = new Dictionary<Vegetable, Image>();
        m_targetTotalVegetables = new Dictionary<Vegetable, int>();
        m_found = new List<SceneObject>();
        // The list is copied but its entries are not mapped: they are templates, which a clone can
        // share.
        m_vegetablesPrefabs = m_vegetablesPrefabs == null ? null : new List<SceneObject>(m_vegetablesPrefabs);
        // The clone registered no label, so its OnDestroy must not release the one belonging to
        // the source object.
        m_registeredCoinsText = null;
        bellowMovementEffects = Array.ConvertAll(bellowMovementEffects, lane => context.Map(lane)!);
        envirnmentColors = (EnvironmentColor[])envirnmentColors.Clone();
    }
}
