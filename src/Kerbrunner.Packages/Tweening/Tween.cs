using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Packages.Tweening;

/// <summary>
/// A small animation of a label or image (a pulse of scale, a fade): played, paused, and rewound
/// to its start.
/// </summary>
public sealed class Tween : Component
{
    public float Duration { get; set; } = 0.5f;

    public bool Loop { get; set; }

    /// <summary>Seconds into the animation.</summary>
    public float Elapsed { get; private set; }

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = true;

    public void Pause() => IsPlaying = false;

    /// <summary>Back to the start, stopped.</summary>
    public void Rewind()
    {
        Elapsed = 0f;
        IsPlaying = false;
    }

    /// <summary>0 to 1 through the animation.</summary>
    public float Progress => Duration > 0f ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 1f;

    protected override void OnUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }

        Elapsed += Time.DeltaTime;
        if (Elapsed >= Duration)
        {
            if (Loop && Duration > 0f)
            {
                Elapsed %= Duration;
            }
            else
            {
                Elapsed = Duration;
                IsPlaying = false;
            }
        }
    }
}
