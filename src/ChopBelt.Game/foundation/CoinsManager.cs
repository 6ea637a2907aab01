using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.foundation;

/// <summary>
/// The player's coin balance, stored under <see cref="Constants.KEY_SAVEDATA_COINS"/>: the running world's wallet
/// (<see cref="GameState"/>), made on its first use. Every change is stored, raised through
/// <see cref="updateCoinsAction"/> and written onto registered labels.
/// </summary>
public static class CoinsManager
{
    private const string NotRegisteredWarning = "First register text, than deregister it.";

    public static SavedData<double> coins => wallet.coins!;

    public static DoubleEvent updateCoinsAction => wallet.updateCoinsAction!;

    // The running world's wallet, made on its first use.
    private static GameState wallet => walletOf(GameState.current);

    private static GameState walletOf(GameState state)
    {
        if (state.coins == null) create(state);
        return state;
    }

    private static void create(GameState state)
    {
        var coins = new SavedData<double>(Constants.KEY_SAVEDATA_COINS, 0);
        state.coins = coins;
        state.updateCoinsAction = new DoubleEvent();
        // No change made here leaves the balance below 0, so a stored negative one is damage.
        if (coins.Value < 0)
        {
            state.log.Warning($"The stored coin balance {JsonText.Write(coins.Value)} is negative; starting from 0.");
            state.preferences.MarkRepaired(Constants.KEY_SAVEDATA_COINS);
            coins.Value = 0;
        }
    }

    /// <summary>Adds <paramref name="amount"/> (negative to spend); the balance never drops below 0.</summary>
    public static void addCoins(double amount) => addCoins(GameState.current, amount);

    /// <summary><see cref="addCoins(double)"/> on the wallet of <paramref name="state"/>'s world.</summary>
    internal static void addCoins(GameState state, double amount)
    {
        walletOf(state);
        var coins = state.coins!;
        var next = coins.Value + amount;
        coins.Value = next < 0 ? 0 : next;
        state.updateCoinsAction!.Raise(coins.Value);
        updateCoinsOnTexts(state);
    }

    public static bool isInBudget(double amount) => isInBudget(GameState.current, amount);

    internal static bool isInBudget(GameState state, double amount) => walletOf(state).coins!.Value - amount >= 0;

    /// <summary>Adds a label that shows the balance; returns its position in the list.</summary>
    public static int registerText(Label text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var state = wallet;
        state.registeredTexts ??= new List<Label>();
        state.registeredTexts.Add(text);
        return state.registeredTexts.Count - 1;
    }

    public static void deregisterText(Label text)
    {
        var state = wallet;
        if (state.registeredTexts == null)
        {
            state.log.Warning(NotRegisteredWarning);
            return;
        }
        state.registeredTexts.Remove(text);
    }

    /// <summary>Removes the label at <paramref name="index"/>; later labels move down one place.</summary>
    public static void deregisterText(int index)
    {
        var state = wallet;
        var texts = state.registeredTexts;
        if (texts == null)
        {
            state.log.Warning(NotRegisteredWarning);
            return;
        }
        if (index < 0 || index >= texts.Count)
        {
            state.log.Warning($"No registered text at index {index}; {texts.Count} are registered.");
            return;
        }
        texts.RemoveAt(index);
    }

    private static void updateCoinsOnTexts(GameState state)
    {
        if (state.registeredTexts == null)
        {
            state.log.Warning(NotRegisteredWarning);
            return;
        }
        var text = Utils.getNumberWithK(state.coins!.Value);
        foreach (var label in state.registeredTexts) label.Text = text;
    }
}
