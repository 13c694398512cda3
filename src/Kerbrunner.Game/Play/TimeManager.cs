using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Tweening;

namespace Kerbrunner.Game.Play;

/// <summary>
/// The level's countdown. It draws a time limit of three to four minutes when the scene starts
/// and, while its running flag is set, counts down in game time onto the timer label, turning it
/// red in the last twenty seconds. At zero it shows "00:00", stops itself and the fuel burn, and
/// fires <see cref="TimeUp"/> (the scene opens the extra-time offer from there).
/// </summary>
public sealed class TimeManager : Component
{
    /// <summary>The registered countdown.</summary>
    public static TimeManager? instance;

    /// <summary>Seconds remaining; may end slightly below zero.</summary>
    public float totalTime;

    /// <summary>The on-screen countdown (it carries a tween).</summary>
    public Label? timer;

    /// <summary>The countdown advances only while this is set.</summary>
    public bool istimerstart;

    /// <summary>Fired each time the countdown reaches zero while running.</summary>
    public UiEvent TimeUp { get; } = new();

    /// <summary>"MM : SS" of every minute and second up to an hour and a half, made once each: the label is set every frame.</summary>
    private static readonly string?[] ClockTexts = new string?[100 * 60];

    static TimeManager() => Statics.Register(static () => instance = null);

    /// <summary>The registered countdown if it still lives (one of an unloaded scene counts as none).</summary>
    public static TimeManager? Live => instance is { IsAlive: true } t ? t : null;

    protected override void OnCreated()
    {
        if (Live is null)
        {
            instance = this;
        }
    }

    protected override void OnDestroyed()
    {
        // A registration left on an unloaded scene would keep that whole scene in memory until
        // the next level registers; it reads as none either way.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnStarted()
    {
        totalTime = Runtime.Random.Range(180, 240);

        // Every text the countdown can show from here (and from a minute's extra time) is made now,
        // as the level starts, rather than one a second while it is played.
        for (var s = Math.Max(60, (int)MathF.Ceiling(totalTime)); s >= 0; s--)
        {
            _ = Clock(s / 60, s % 60);
        }
    }

    protected override void OnUpdate()
    {
        if (!istimerstart)
        {
            return;
        }

        totalTime -= Time.DeltaTime;
        UpdateLevelTimer(totalTime);
    }

    /// <summary>Shows <paramref name="totalSeconds"/> as "MM : SS" and applies the colour and zero rules to <see cref="totalTime"/>.</summary>
    public void UpdateLevelTimer(float totalSeconds)
    {
        var minutes = (int)MathF.Floor(totalSeconds / 60f);
        var seconds = (int)MathF.Round(totalSeconds % 60f, MidpointRounding.ToEven);
        if (seconds == 60)
        {
            minutes++;
            seconds = 0;
        }

        if (timer is not null)
        {
            timer.Text = Clock(minutes, seconds);
            if (totalTime <= 20f && totalTime >= 10f)
            {
                timer.Color = Color.Red;
            }
        }

        if (totalTime <= 0f)
        {
            timer?.GetComponent<Tween>()?.Pause();
            if (timer is not null)
            {
                timer.Text = "00:00";
            }

            istimerstart = false;
            carRigidBody.checkk = false;
            TimeUp.Invoke();
        }
    }

    private static string Clock(int minutes, int seconds)
    {
        static string Format(int m, int s) => m.ToString("00", CultureInfo.InvariantCulture) + " : " + s.ToString("00", CultureInfo.InvariantCulture);
        if (minutes is < 0 or >= 100 || seconds is < 0 or >= 60)
        {
            return Format(minutes, seconds);
        }

        return ClockTexts[(minutes * 60) + seconds] ??= Format(minutes, seconds);
    }
}
