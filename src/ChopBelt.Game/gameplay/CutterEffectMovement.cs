/*
 * Slides a row of fading stripes along one lane while the lane is switched on. Start picks the
 * travel axis and begins a two-second timer; start and stop then only flip the flag that Update
 * checks. A running Update moves the stripes, adds one when the newest has passed the check point,
 * fades them and destroys the oldest once it passes the destroy point. The list stays in spawn
 * order, oldest first, and both position tests depend on that.
 */
using System.Collections;
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Sequences;

namespace ChopBelt.Game.gameplay;

/// <summary>The points of one belt lane.</summary>
public sealed class CutterEffectMovementInfo
{
    public Transform? spawnPoint;
    public Transform? checkPoint;
    public Transform? destroyPoint;
}

/// <summary>A lane of fading stripes under the conveyor that slide with the conveyor's speed.</summary>
public sealed class CutterEffectMovement : Component, IUpdatable
{
    public enum MovementDirection { Left = 0, Right = 1 }

    public MovementDirection direction = MovementDirection.Left;
    public SceneObject? prefab_effect;
    public float speed = 1.0f;
    public float colorDecreaseDelta = 0.05f;
    public CutterEffectMovementInfo? left;
    public CutterEffectMovementInfo? right;

    /// <summary>
    /// True until two seconds after Start. While it holds, Update adds the normal belt speed on top
    /// of the current one: with 0.002 and 0.5 and a speed of 1, a stripe moves 0.502 per update
    /// instead of 0.5.
    /// </summary>
    private bool useNomral = true;
    private List<Transform> m_effects = new();
    private bool m_isRunning;
    private Vector3 directionVector;

    public bool isRunning => m_isRunning;
    public IReadOnlyList<Transform> effects => m_effects;

    public override void Start()
    {
        m_effects = new List<Transform>();
        directionVector = direction == MovementDirection.Right ? new Vector3(1, 0, 0) : new Vector3(-1, 0, 0);
        StartSequence(changeSpeedVariable());
    }

    private IEnumerator changeSpeedVariable()
    {
        yield return new WaitSeconds(2.0f);
        useNomral = false;
    }

    public void start() => m_isRunning = true;
    public void stop() => m_isRunning = false;

    public void Update()
    {
        if (!m_isRunning) return;
        var manager = GameplayManager.instance;
        if (manager == null) return;
        var lane = direction == MovementDirection.Left ? left : right;
        if (lane?.spawnPoint == null || lane.checkPoint == null || lane.destroyPoint == null) return;

        for (int i = 0; i < m_effects.Count; i++)
        {
            var t = m_effects[i];
            if (useNomral) t.LocalPosition += directionVector * manager.normalVegetablesSpeed * speed;
            t.LocalPosition += directionVector * manager.vegetablesSpeed * speed;
        }

        if (m_effects.Count == 0) spawn(lane);
        else
        {
            // Testing the last stripe alone means at most one is added per update. Left travels
            // toward smaller X, so "passed" is below the check point there and above it for Right.
            float newest = m_effects[^1].Position.X;
            if (direction == MovementDirection.Left ? newest < lane.checkPoint.Position.X : newest > lane.checkPoint.Position.X)
                spawn(lane);
        }

        for (int i = 0; i < m_effects.Count; i++)
        {
            var r = m_effects[i].SceneObject.GetComponent<SpriteRenderer>();
            // The fade is per update, not per second: at 0.05, a stripe that starts at alpha 1
            // reaches 0 after 20 updates.
            if (r != null) r.Color = r.Color with { A = r.Color.A - colorDecreaseDelta };
        }

        if (m_effects.Count > 0)
        {
            float oldest = m_effects[0].Position.X;
            if (direction == MovementDirection.Left ? oldest < lane.destroyPoint.Position.X : oldest > lane.destroyPoint.Position.X)
            {
                World.Destroy(m_effects[0].SceneObject);
                m_effects.RemoveAt(0);
            }
        }
    }

    private void spawn(CutterEffectMovementInfo lane)
    {
        if (prefab_effect == null) return;
        m_effects.Add(spawnEffect(prefab_effect, lane.spawnPoint!.Position));
    }

    public Transform spawnEffect(SceneObject template, Vector3 position)
    {
        var clone = World.Instantiate(template, position, MathUtil.FromEulerDegrees(90, 0, 0));
        clone.SetActive(true);
        return clone.Transform;
    }

    /// <summary>
    /// A clone gets its own list, or two lanes would move and fade the same stripes.
    /// </summary>
    protected override void RemapReferences(CloneContext context) => m_effects = new List<Transform>();
}
