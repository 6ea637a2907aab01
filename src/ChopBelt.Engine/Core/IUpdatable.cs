namespace ChopBelt.Engine.Core;

/// <summary>
/// A component with work to do every frame. The frame loop calls <see cref="Update"/> only on components
/// that implement this, so the many that only hold data or react to events cost nothing per frame.
/// </summary>
public interface IUpdatable
{
    /// <summary>Once per frame while the component is <see cref="ComponentState.Running"/>, in creation order.</summary>
    void Update();
}
