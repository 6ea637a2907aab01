using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.foundation;

/// <summary>
/// The player's coin balance, stored under <see cref="Constants.KEY_SAVEDATA_COINS"/>. Made on first use;
/// every change is stored, raised through <see cref="updateCoinsAction"/> and written onto registered labels.
/// </summary>
public static class CoinsManager
{
    private const string NotRegisteredWarning = "First register text, than deregister it.";

    private static SavedData<double>? m_coins;
    private static DoubleEvent? m_updateCoinsAction;
    private static List<Label>? registeredTexts;

    public static SavedData<double> coins
    {
        get
        {
            ensureCreated();
            return m_coins!;
        }
    }

    public static DoubleEvent updateCoinsAction
    {
        get
        {
            ensureCreated();
            return m_updateCoinsAction!;
        }
    }

    private static void ensureCreated()
    {
        if (m_coins != null) return;
        m_coins = new SavedData<double>(Constants.KEY_SAVEDATA_COINS, 0);
        m_updateCoinsAction = new DoubleEvent();
        // No change made here leaves the balance below 0, so a stored negative one is damage.
        if (m_coins.Value < 0)
        {
            GameWorld.log.Warning($"The stored coin balance {JsonText.Write(m_coins.Value)} is negative; starting from 0.");
            GameWorld.preferences.MarkRepaired(Constants.KEY_SAVEDATA_COINS);
            m_coins.Value = 0;
        }
    }

    /// <summary>Adds <paramref name="amount"/> (negative to spend); the balance never drops below 0.</summary>
    public static void addCoins(double amount)
    {
        var next = coins.Value + amount;
        coins.Value = next < 0 ? 0 : next;
        updateCoinsAction.Raise(coins.Value);
        updateCoinsOnTexts();
    }

    public static bool isInBudget(double amount) => coins.Value - amount >= 0;

    /// <summary>Adds a label that shows the balance; returns its position in the list.</summary>
    public static int registerText(Label text)
    {
        ArgumentNullException.ThrowIfNull(text);
        registeredTexts ??= new List<Label>();
        registeredTexts.Add(text);
        return registeredTexts.Count - 1;
    }

    public static void deregisterText(Label text)
    {
        if (registeredTexts == null)
        {
            GameWorld.log.Warning(NotRegisteredWarning);
            return;
        }
        registeredTexts.Remove(text);
    }

    /// <summary>Removes the label at <paramref name="index"/>; later labels move down one place.</summary>
    public static void deregisterText(int index)
    {
        if (registeredTexts == null)
        {
            GameWorld.log.Warning(NotRegisteredWarning);
            return;
        }
        if (index < 0 || index >= registeredTexts.Count)
        {
            GameWorld.log.Warning($"No registered text at index {index}; {registeredTexts.Count} are registered.");
            return;
        }
        registeredTexts.RemoveAt(index);
    }

    private static void updateCoinsOnTexts()
    {
        if (registeredTexts == null)
        {
            GameWorld.log.Warning(NotRegisteredWarning);
            return;
        }
        var text = Utils.getNumberWithK(coins.Value);
        foreach (var label in registeredTexts) label.Text = text;
    }

    internal static void resetForTests()
    {
        m_coins = null;
        m_updateCoinsAction = null;
        registeredTexts = null;
    }
}
