using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.screens;

/// <summary>
/// A collection screen: one cell per catalog row with its picture or lock, task progress and "new" mark, a line
/// stating the current task, and an unlock button that buys that task's row while the balance covers its price.
/// <see cref="KnifeSceneManager"/> and <see cref="VegetableSceneManager"/> are this over the knife and item rows,
/// each with the scene names its own screen is bound by.
/// </summary>
public abstract class CollectionScreen<TKey, TRow> : Component where TKey : struct, Enum where TRow : CatalogRow
{
    /// <summary>Root of the screen, shown and hidden.</summary>
    public Transform? sceneParent;
    /// <summary>Holds the cells; its first child is the pattern cell.</summary>
    public Transform? content;
    /// <summary>Optional: states the current task.</summary>
    public Label? taskText;
    /// <summary>Optional: the unlock button, usable only while there is a row to buy and the coins for it.</summary>
    public Button? unlockButton;

    private Action<double>? m_onCoinsChanged;

    // After the catalog is built and the game controller has equipped the saved knife.
    public override int ExecutionOrder => 50;

    public bool isShown => sceneParent != null && sceneParent.SceneObject.ActiveSelf;

    internal abstract PurchaseManager<TKey, TRow> purchases { get; }
    /// <summary>The main-menu button that opens the screen; its child 1 is the badge.</summary>
    protected abstract Button? menuButton { get; }
    protected abstract double price { get; }
    /// <summary>The task line once every row is unlocked.</summary>
    protected abstract string allUnlockedText { get; }
    /// <summary>What the unlock popup says of a row just bought.</summary>
    protected abstract string unlockedText(TKey key);

    /// <summary>The cells have been laid out, one per row.</summary>
    protected virtual void cellsMade(int count) { }
    /// <summary>Cell <paramref name="i"/> is about to show its row.</summary>
    protected virtual void showCell(int i, TRow row) { }
    /// <summary>Every cell shows its row.</summary>
    protected virtual void cellsShown() { }
    protected virtual void shown() { }
    /// <summary>The row of <paramref name="key"/> was bought and is unlocked.</summary>
    protected virtual void bought(GameplayManager? gm, TKey key) { }

    public override void Start()
    {
        // The unlock button follows the balance.
        m_onCoinsChanged ??= _ => showCurrentTask();
        CoinsManager.updateCoinsAction.AddListener(m_onCoinsChanged, SceneObject);
        if (content == null) return;
        int count = purchases.rows.Count;
        Utils.resize(content, count);
        cellsMade(count);
        updateUI(false);
    }

    public void updateUI(bool setIsSeen)
    {
        if (content == null) return;
        bool unseen = false;
        int i = 0;
        foreach (var (key, row) in purchases.rows)
        {
            if (i >= content.ChildCount) break;
            var task = purchases.getTask(key);
            showCell(i, row);
            CollectionCells.showRow(content, i, row.isLocked.Value, row.image, task, setIsSeen, ref unseen);
            i++;
        }
        CollectionCells.setBadge(menuButton, unseen);
        cellsShown();
        showCurrentTask();
    }

    public void show()
    {
        updateUI(true);
        CollectionCells.openScreen(sceneParent);
        shown();
    }

    public void hide() => CollectionCells.closeScreen(sceneParent, menuButton);

    /// <summary>
    /// Buys the row of the current task, if the balance covers it, and shows the unlock popup, which celebrates
    /// the row's picture; its cell is marked new beneath it for as long as the screen stays open.
    /// </summary>
    protected void unlockCurrent()
    {
        var key = purchases.getActiveTaskVegetable();
        if (EqualityComparer<TKey>.Default.Equals(key, purchases.none)) return;
        if (!purchases.purchase(key, price, false)) return;
        var gm = GameplayManager.instance;
        bought(gm, key);
        updateUI(true);
        markNew(key);
        if (purchases.rows.TryGetValue(key, out var row) && UnlockCelebration.instance is { IsAlive: true } celebration)
            celebration.nextPicture = row.image;
        gm?.showUnlockPopup(unlockedText(key));
    }

    // Only what is shown: the stored seen flag is the task's, and a bought row's task keeps it.
    private void markNew(TKey key)
    {
        if (content == null) return;
        int i = purchases.rows.IndexOf(key);
        if (i >= 0 && i < content.ChildCount && content.GetChild(i).ChildCount > 2) content.GetChild(i).GetChild(2).SceneObject.SetActive(true);
    }

    private void showCurrentTask()
    {
        var key = purchases.getActiveTaskVegetable();
        var task = EqualityComparer<TKey>.Default.Equals(key, purchases.none) ? null : purchases.getTask(key);
        CollectionCells.showTask(taskText, unlockButton, task, price, allUnlockedText);
    }

    public override void OnDestroy()
    {
        if (m_onCoinsChanged != null) CoinsManager.updateCoinsAction.RemoveListener(m_onCoinsChanged);
    }

    protected override void RemapReferences(CloneContext context)
    {
        m_onCoinsChanged = null;
        sceneParent = context.Map(sceneParent);
        content = context.Map(content);
        taskText = context.Map(taskText);
        unlockButton = context.Map(unlockButton);
    }
}
