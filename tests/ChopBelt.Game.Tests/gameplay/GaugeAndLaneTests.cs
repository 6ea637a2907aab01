/*
 * Steps headless worlds frame by frame and checks the speed gauge, the belt's lane stripes and a
 * mover component by exact frame counts. Two tests drive the gameplay scene through PlayFixture,
 * whose Seconds turns a time into 60 steps a second; the third needs no scene and builds a bare
 * World.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.Tests.gameplay;

public class GaugeAndLaneTests
{
    [Fact]
    public void Holding_counts_the_multiplier_up_and_speeds_the_conveyor_then_letting_go_drains_it()
    {
        using var f = new PlayFixture();
        // The belt has to be at its normal speed before the hold, so that the later rise and
        // return are measured from a known value.
        f.Until(() => f.Game.vegetablesSpeed == f.Game.normalVegetablesSpeed, 300);
        f.StartGame();
        // Keep hazards away so the knife never halts.
        f.Game.currentLevel!.strikeboardMinRange = 1000; f.Game.currentLevel.strikeboardMaxRange = 1000;
        f.Hold();
        f.Frames(1);
        // A local function, so each check reads the label afresh after the frames before it.
        string text() => f.Game.speedText!.Text;
        // 2.05 s is 123 frames, which with the single frame above makes 124; the next checks fall
        // at 244 and 364. The few spare frames keep each check just past a two-second step of the
        // multiplier.
        f.Seconds(2.05f); Assert.Equal("x2", text());
        f.Seconds(2f); Assert.Equal("x3", text());
        f.Seconds(2f); Assert.Equal("x4", text());
        Assert.True(f.Game.speedEffectParticle == null || f.Game.speedEffectParticle.IsPlaying);
        f.Seconds(0.3f);
        Assert.InRange(f.Game.vegetablesSpeed, 0.003f, 0.0031f);
        f.Seconds(2.2f);
        Assert.Equal("x5", text());
        Assert.Equal(1f, f.Game.speedFill!.FillAmount);

        // The speed is checked after 3 s and the gauge only after 10 s, because the belt is back
        // to normal well before the gauge has to be empty.
        f.Release();
        f.Seconds(3f);
        Assert.Equal(f.Game.normalVegetablesSpeed, f.Game.vegetablesSpeed);
        f.Seconds(7f);
        Assert.Equal("x1", text());
        Assert.Equal(0f, f.Game.speedFill.FillAmount);
    }

    [Fact]
    public void Belt_lanes_spawn_stripes_that_fade_and_freeze_when_the_game_ends()
    {
        using var f = new PlayFixture();
        var lane = f.Game.bellowMovementEffects[0];
        Assert.True(lane.isRunning);
        f.Frames(1);
        Assert.NotEmpty(lane.effects);
        var stripe = lane.effects[0].SceneObject.GetComponent<SpriteRenderer>()!;
        float a0 = stripe.Color.A;
        f.Frames(10);
        // The fade is linear: ten frames take ten deltas off the alpha. Three decimals leave room
        // for float rounding.
        Assert.Equal(a0 - 10 * lane.colorDecreaseDelta, stripe.Color.A, 3);
        f.StartGame();
        f.Game.gameOver(ChopBelt.Game.foundation.GameOverStatus.Fail);
        Assert.False(lane.isRunning);
        // Position and alpha are read only after gameOver, so the 30 frames that follow must leave
        // both exactly as they were.
        var x = lane.effects[0].Position.X;
        float a1 = stripe.Color.A;
        f.Frames(30);
        Assert.Equal(x, lane.effects[0].Position.X);
        Assert.Equal(a1, stripe.Color.A);
    }

    [Fact]
    public void A_yawed_mover_turns_about_its_own_axes_and_moves_in_its_parents_space()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var o = world.CreateObject("mover", parent.Transform);
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var mover = o.AddComponent<MoveAndRotate>();
        mover.rotate = true;
        mover.rotateDirection = new Vector3(1, 0, 0);
        mover.rotateSpeed = 2f;
        mover.move = true;
        mover.movementDirection = new Vector3(0.01f, 0, 0);
        var ownX = Vector3.Transform(Vector3.UnitX, o.Transform.LocalRotation);

        // 45 steps at 2 degrees make the 90 degree turn, and 45 steps of 0.01 make the 0.45 move.
        // Parent and mover are both yawed, so moving along world axes or the mover's own axes
        // would not give 0.45 on local x.
        for (int i = 0; i < 45; i++) world.Step();

        // Ninety degrees about its own x: that axis stays put and its up turns to where its back (+z) was.
        var rotation = o.Transform.LocalRotation;
        Assert.True(Vector3.Distance(ownX, Vector3.Transform(Vector3.UnitX, rotation)) < 1e-3f);
        var backBefore = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Assert.True(Vector3.Distance(backBefore, Vector3.Transform(Vector3.UnitY, rotation)) < 1e-3f);
        Assert.Equal(0.45f, o.Transform.LocalPosition.X, 4);
    }
}
