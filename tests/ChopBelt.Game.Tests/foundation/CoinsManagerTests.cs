/*
 * Tests the coin balance: loading, adding, the budget check and the labels that show it.
 * CoinsManager is static but works on the state of the current world, so each test needs the
 * fixture f to exist before its first call. Balances are checked both as the live value and as the
 * text stored under "c".
 */
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests.foundation;

public sealed class CoinsManagerTests : IDisposable
{
    private const string Warning = "First register text, than deregister it.";
    /// <summary>
    /// Not readonly, because a relaunch replaces it; Dispose then releases the latest fixture.
    /// </summary>
    private GameFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void First_use_stores_a_zero_balance_on_a_fresh_install_and_loads_a_stored_one_otherwise()
    {
        // Must come before the first use of coins, since reading the value is what stores "0.0".
        Assert.Equal("<absent>", f.Text("c"));
        Assert.Equal(0.0, CoinsManager.coins.Value);
        Assert.Equal("0.0", f.Text("c"));

        f = f.Relaunch();
        // Stored before coins is touched in the new launch, as the balance is loaded on first use.
        f.Store.SetText("c", "140.0");
        Assert.Equal(140.0, CoinsManager.coins.Value);
    }

    [Theory]
    [InlineData(100, -300, 0, "0.0")]
    [InlineData(100, -100, 0, "0.0")]
    [InlineData(100, 0, 100, "100.0")]
    [InlineData(100, 35.5, 135.5, "135.5")]
    [InlineData(0, 210, 210, "210.0")]
    public void addCoins_floors_the_balance_at_zero_stores_it_and_raises_the_new_balance(double start, double amount, double expected, string stored)
    {
        CoinsManager.coins.Value = start;
        var raised = new List<double>();
        CoinsManager.updateCoinsAction.AddListener(raised.Add);
        // Counted after the starting balance is set, so that write is left out. Exactly one more
        // is expected, even for an amount of 0 or a floored result such as 100 - 300.
        var writes = f.Prefs.TextWrites;

        CoinsManager.addCoins(amount);

        Assert.Equal(expected, CoinsManager.coins.Value);
        Assert.Equal(stored, f.Text("c"));
        Assert.Equal(writes + 1, f.Prefs.TextWrites);
        Assert.Equal([expected], raised);
    }

    [Theory]
    [InlineData(250, 250, true)]
    [InlineData(250, 250.5, false)]
    [InlineData(249, 250, false)]
    [InlineData(0, 0, true)]
    public void isInBudget_is_true_when_the_balance_covers_the_amount_and_changes_nothing(double balance, double amount, bool expected)
    {
        CoinsManager.coins.Value = balance;

        Assert.Equal(expected, CoinsManager.isInBudget(amount));
        Assert.Equal(balance, CoinsManager.coins.Value);
    }

    [Fact]
    public void Without_registered_labels_every_change_and_deregistration_warns()
    {
        CoinsManager.addCoins(5);
        CoinsManager.deregisterText(0);

        Assert.Equal([Warning, Warning], f.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Registered_labels_show_the_short_balance_and_deregistering_by_index_shifts_later_ones()
    {
        using var culture = new CultureScope("en-US");
        var labels = new Label[3];
        for (int i = 0; i < 3; i++) labels[i] = f.World.CreateObject("label" + i).AddComponent<Label>();
        // Select is lazy, so the labels are registered while this assertion runs; removing it
        // would leave none.
        Assert.Equal([0, 1, 2], labels.Select(CoinsManager.registerText));

        CoinsManager.deregisterText(0); // b moves to 0, c to 1
        CoinsManager.deregisterText(1); // so this removes c
        CoinsManager.addCoins(12500);

        // Still empty, so registering alone puts no text in a label.
        Assert.Equal("", labels[0].Text);
        Assert.Equal("12K", labels[1].Text);
        Assert.Equal("", labels[2].Text);
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
    }
}
