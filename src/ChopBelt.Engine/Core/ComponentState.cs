namespace ChopBelt.Engine.Core;

/// <summary>
/// Where a <see cref="Component"/> stands in its lifecycle. It only moves along
/// <c>NotCreated → Created ⇄ Enabled → Running ⇄ Disabled</c>, and from any of these to <see cref="Destroyed"/>,
/// which is final.
/// </summary>
public enum ComponentState
{
    /// <summary>Not in the live scene: on a template, or not yet added to an object.</summary>
    NotCreated,
    /// <summary>Created but not enabled and active, and never started.</summary>
    Created,
    /// <summary>Enabled and active; its <see cref="Component.Start"/> runs at the next start pass.</summary>
    Enabled,
    /// <summary>Started, enabled and active: it gets its per-frame work.</summary>
    Running,
    /// <summary>Started, then disabled or made inactive.</summary>
    Disabled,
    /// <summary>Destroyed, on its own or with its object; the engine calls it no more.</summary>
    Destroyed,
}
