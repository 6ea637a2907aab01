/*
 * Follows the scene after a won level whose row has a cutscene. The win creates the cutscene
 * object with its slices held kinematic, the camera's animator later moves in, and an event at the
 * end of that move frees the slices before the popup appears. The tests advance the clock in steps
 * placed just before and after each of these moments. A second case drops the object and expects
 * the camera to run all the same.
 */
using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Physics;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.gameplay;

public class CutsceneTests
{
    /// <summary>A test row: level 0 with the pressure cooker as its cutscene.</summary>
    private static PlayFixture LevelWithCutscene(float duration, bool withObject = true)
    {
        var f = new PlayFixture();
        var row = LevelProperties.levelsDetails[0];
        row.hasCutScene = true;
        row.cutSceneDuration = duration;
        Assert.NotNull(row.cutScene);
        if (!withObject) row.cutScene = null;
        // The row is edited first and the scene reloaded after, so that the level starts with the
        // cutscene settings.
        f.Game.Restart();
        f.Frames(2);
        return f;
    }

    [Fact]
    public void A_won_level_with_a_cutscene_plays_it_through_and_releases_the_slices()
    {
        using var f = LevelWithCutscene(3f);
        f.StartGame();
        f.Game.gameOver(GameOverStatus.Won);
        var cooker = f.Game.cutSceneObject;
        Assert.NotNull(cooker);
        // The object exists as soon as gameOver returns, but its slices are read only after a
        // frame has run.
        f.Frames(1);
        var slices = cooker!.GetComponent<CSPressureCooker>()!.slices;
        Assert.Equal(10, slices.Count);
        RigidBody body(int i) => slices[i].GetComponentInChildren<RigidBody>(true)!;
        Assert.All(slices, (_, i) => Assert.True(body(i).IsKinematic));

        var camera = f.Game.mainCamera!;
        // Taken while the camera is still at rest, as the later distance check needs the starting
        // point.
        var rest = camera.Transform.Position;
        var animator = camera.GetComponent<Animator>()!;
        // Stops just short of the two-second mark: camera and slices must not have moved yet.
        f.Seconds(1.9f);
        Assert.Equal(CameraCutscene.Rest, animator.CurrentStateName);
        Assert.All(slices, (_, i) => Assert.True(body(i).IsKinematic));

        // Two seconds after the win the camera moves in; once there, its event releases the slices.
        f.Seconds(0.2f);
        Assert.Equal(CameraCutscene.Cutscene, animator.CurrentStateName);
        // Heights are taken before the release, so the fall can be measured for each slice.
        float[] before = slices.Select(s => s.Transform.Position.Y).ToArray();
        f.Seconds(CameraCutscene.ActionSeconds);
        Assert.All(slices, (_, i) => Assert.False(body(i).IsKinematic));
        var middle = f.Game.cutsceneSpawnPoint!.Position + CameraCutscene.LookAt;
        // The camera must have covered at least a fifth of the way to the point it looks at.
        Assert.True(Vector3.Distance(camera.Transform.Position, middle) < 0.8f * Vector3.Distance(rest, middle), "the camera closed in on the cooker");

        f.Seconds(0.5f);
        Assert.All(slices, (s, i) => Assert.True(s.Transform.Position.Y < before[i] - 0.02f, $"a released slice falls: {before[i]} -> {s.Transform.Position.Y}"));
        // Half a second after the camera's move the popup must still be hidden, so that it does
        // not cover the falling slices; 2.5 seconds later it must be up.
        Assert.False(f.Game.gameoverPopup!.ActiveSelf);
        f.Seconds(2.5f);
        Assert.True(f.Game.gameoverPopup.ActiveSelf);
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Warning), m => m.Contains("Animator"));
    }

    [Fact]
    public void Without_a_cutscene_object_the_camera_still_moves_and_its_event_does_nothing()
    {
        using var f = LevelWithCutscene(2f, withObject: false);
        f.StartGame();
        f.Game.gameOver(GameOverStatus.Won);
        Assert.Null(f.Game.cutSceneObject);
        // Covers the two-second wait, the whole camera move and a little more, so the event has
        // fired with no object to act on.
        f.Seconds(2f + CameraCutscene.ActionSeconds + 0.1f);
        Assert.Equal(CameraCutscene.Cutscene, f.Game.mainCamera!.GetComponent<Animator>()!.CurrentStateName);
        // "Animat" matches both Animator and Animation in a warning.
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Warning), m => m.Contains("Animat"));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}
