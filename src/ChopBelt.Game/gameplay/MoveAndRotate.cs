/*
 * Steps its object's local position and its rotation on each update, each behind its own switch.
 */
using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Game.gameplay;

/// <summary>Moves and turns its object by fixed amounts every frame.</summary>
public sealed class MoveAndRotate : Component, IUpdatable
{
    public bool move;
    public float movementSpeed = 1.0f;
    public Vector3 movementDirection;
    public bool rotate;
    public float rotateSpeed = 1.0f;
    public Vector3 rotateDirection;

    public void Update()
    {
        // The direction's length counts too: (0, 0, 2) at speed 0.5 moves one unit per update.
        if (move) Transform.LocalPosition += movementDirection * movementSpeed;
        if (rotate) Transform.Rotate(rotateDirection * rotateSpeed);
    }
}
