using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Physics;
using ChopBelt.Game.content;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.Tests.gameplay;

public class CutsceneTests
{
    [Fact]
    public void A_level_with_a_cutscene_places_the_cooker_fires_the_camera_and_shows_the_popup_late()
    {
        using var f = new PlayFixture();
        var row = LevelProperties.levelsDetails[0];
        row.hasCutScene = true;
        row.cutSceneDuration = 3f;
        f.Game.Restart();
        f.Frames(2);
        f.StartGame();
        f.Game.gameOver(ChopBelt.Game.foundation.GameOverStatus.Won);
        var cooker = f.Game.cutSceneObject;
        Assert.NotNull(cooker);
        f.Frames(1);
        var cs = cooker!.GetComponent<CSPressureCooker>()!;
        Assert.NotEmpty(cs.slices);
        Assert.All(cs.slices, s => Assert.True(s.GetComponentInChildren<RigidBody>(true)!.IsKinematic));
        f.Seconds(2.1f);
        // The camera's cutscene animation releases the slices through its event.
        f.Game.startCutSceneAnimation();
        Assert.All(cs.slices, s => Assert.False(s.GetComponentInChildren<RigidBody>(true)!.IsKinematic));
        Assert.False(f.Game.gameoverPopup!.ActiveSelf);
        f.Seconds(3f);
        Assert.True(f.Game.gameoverPopup.ActiveSelf);
        row.hasCutScene = false;
    }
}
