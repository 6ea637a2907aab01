namespace ChopBelt.Game.gameplay;

/// <summary>The action of a cutscene object, started by the camera's cutscene animation.</summary>
public interface ICutScene
{
    void startCutScene();
}
