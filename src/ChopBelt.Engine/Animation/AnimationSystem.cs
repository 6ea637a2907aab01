using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Animation;

/// <summary>Steps every enabled <see cref="Animator"/> once per frame, in the order they were enabled.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _stepping;
    private bool _hasGaps;

    internal AnimationSystem(World world) { }

    /// <summary>Animators currently enabled.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var a in _animators) if (a != null) n++;
            return n;
        }
    }

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        // An event may disable an animator mid-step; leave a gap rather than shift the list being walked.
        if (_stepping) { _animators[i] = null; _hasGaps = true; }
        else _animators.RemoveAt(i);
    }

    internal void Step(float dt)
    {
        _stepping = true;
        try
        {
            // Animators enabled during this step start next frame.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = _animators[i];
                if (a != null && a.IsActiveAndEnabled) a.Step(dt);
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_hasGaps)
        {
            _animators.RemoveAll(static a => a == null);
            _hasGaps = false;
        }
    }
}
