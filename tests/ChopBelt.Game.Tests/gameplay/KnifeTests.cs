using System.Numerics;
using ChopBelt.Engine.Bridge;
using ChopBelt.Engine.Core;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.Tests.gameplay;

public class KnifeTests
{
    private static SceneObject place(PlayFixture f, SceneObject? template, float x)
    {
        var o = f.World.Instantiate(template!, new Vector3(x, 0, 0), Quaternion.Identity);
        f.Frames(1);
        return o;
    }

    private static void moveInto(PlayFixture f, SceneObject o)
    {
        o.Transform.LocalPosition = new Vector3(0, 0, 0);
        f.Frames(1);
    }

    [Fact]
    public void Slices_are_cut_only_when_they_enter_while_the_knife_chops()
    {
        using var f = new PlayFixture();
        f.StartGame();
        f.Until(() => f.Game.vegetablesSpeed == f.Game.normalVegetablesSpeed, 300);
        f.Seconds(1.5f); // slices reach the knife while it is idle
        Assert.Equal(0, f.Slices());
        f.Hold();
        f.Seconds(4);
        int cut = f.Slices();
        Assert.InRange(cut, 8, 24); // roughly 3 to 5 a second once the first slice after the press arrives
        f.Release();
        f.Seconds(2);
        Assert.Equal(cut, f.Slices());
    }

    [Fact]
    public void A_strike_board_halts_the_knife_for_the_halt_delay_with_the_waves_shown()
    {
        using var f = new PlayFixture();
        f.StillBelt();
        var board = place(f, Shared.instance.prefab_StrikeBoard, 0.6f);
        f.HoldKey();
        f.Frames(2);
        moveInto(f, board);
        Assert.Equal(1, f.Game.cutBoardStrikesCount);
        Assert.Equal(1, ((RecordingHostBridge)f.World.Bridge).StandardVibrations);
        Assert.False(f.Knife.m_IsCutting);
        Assert.False(f.Knife.canCut);
        Assert.All(f.Knife.waves, w => Assert.True(w.ActiveSelf));
        // A finger-down during the halt does nothing.
        f.ReleaseKey(); f.HoldKey(); f.Frames(1);
        Assert.False(f.Knife.m_IsCutting);
        Assert.Equal(1, f.Game.cutBoardStrikesCount);
        f.Seconds(f.Knife.strikeHaltDelay);
        Assert.True(f.Knife.canCut);
        Assert.All(f.Knife.waves, w => Assert.False(w.ActiveSelf));
        // The board is still the cut zone's latest entry: pressing again meets it again.
        f.ReleaseKey(); f.HoldKey(); f.Frames(1);
        Assert.Equal(2, f.Game.cutBoardStrikesCount);
    }

    [Fact]
    public void Spikes_lose_the_game_and_the_popup_shows_a_second_later()
    {
        using var f = new PlayFixture();
        f.StartGame();
        int raised = 0;
        UnifiedEvents.onGameOver.AddListener(_ => raised++);
        var spikes = place(f, Shared.instance.prefab_Spikes, 0.6f);
        f.Hold();
        f.Frames(2);
        moveInto(f, spikes);
        Assert.True(f.Game.isGameOver);
        Assert.Equal(1, raised);
        // Still the latest entry: another press must not end the same game again.
        f.Release(); f.Frames(1); f.Hold(); f.Frames(1);
        Assert.Equal(1, raised);
        Assert.Contains(f.Log.Messages(ChopBelt.Engine.Logging.LogLevel.Information), m => m.Contains("already over"));
        Assert.False(f.Game.gameoverPopup!.ActiveSelf);
        f.Seconds(1);
        Assert.True(f.Game.gameoverPopup.ActiveSelf);
        Assert.Equal("0", f.Text("ln"));
    }
}

public class HazardPlacementTests
{
    /// <summary>The nearest point of a prop's model to the knife, along the belt (toward -x).</summary>
    private static float modelFront(SceneObject o)
    {
        float front = float.MaxValue;
        void visit(Transform t)
        {
            if (t.SceneObject.GetComponent<ChopBelt.Engine.Rendering.MeshRenderer>() != null)
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                    front = MathF.Min(front, t.TransformPoint(corner).X);
                }
            for (int i = 0; i < t.ChildCount; i++) visit(t.GetChild(i));
        }
        visit(o.Transform);
        return front;
    }

    /// <summary>Rides the prop toward the knife a little each frame until <paramref name="met"/>; gives where its model's front was then.</summary>
    private static float rideUntil(PlayFixture f, SceneObject prop, Func<bool> met)
    {
        for (float x = 0.6f; x > -0.4f; x -= 0.004f)
        {
            prop.Transform.LocalPosition = new Vector3(x, 0, 0);
            f.Frames(1);
            if (met()) return modelFront(prop);
        }
        return float.NaN;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hazard_is_met_when_the_chopping_knife_first_comes_down_over_it_as_the_camera_sees_it(bool spikes)
    {
        using var f = new PlayFixture();
        f.StartGame();
        var prop = f.World.Instantiate(spikes ? Shared.instance.prefab_Spikes! : Shared.instance.prefab_StrikeBoard!, new Vector3(0.6f, 0, 0), Quaternion.Identity);
        f.Hold();
        f.Frames(2);
        float front = rideUntil(f, prop, () => spikes ? f.Game.isGameOver : f.Game.cutBoardStrikesCount > 0);
        // At the bottom of a chop the blade and the handle cover, from the camera, a prop this close behind
        // the blade; met any later, the knife seems to chop into it first.
        Assert.InRange(front, 0.1f, 0.15f);
    }

    [Fact]
    public void Spikes_still_lose_the_game_on_a_press_until_their_model_has_passed_the_blade()
    {
        using var f = new PlayFixture();
        f.StartGame();
        f.StillBelt();
        // Nothing but the spikes passes the knife.
        foreach (var item in f.World.LiveComponents.OfType<VegetableManager>().ToList()) f.World.Destroy(item.SceneObject);
        f.Frames(1);
        var spikes = f.World.Instantiate(Shared.instance.prefab_Spikes!, new Vector3(0.6f, 0, 0), Quaternion.Identity);
        float front = rideUntil(f, spikes, () => modelFront(spikes) < -0.1f);
        Assert.False(f.Game.isGameOver);
        Assert.Same(spikes, f.Game.cutterCollider!.triggeredObject);
        Assert.True(front < -0.1f && front > -0.12f, $"the model straddles the blade: front at {front}");
        f.Hold();
        f.Frames(1);
        Assert.True(f.Game.isGameOver);
    }
}

internal static class Shared
{
    public static ChopBelt.Game.content.SharedContent instance => ChopBelt.Game.content.SharedContent.instance!;
}
