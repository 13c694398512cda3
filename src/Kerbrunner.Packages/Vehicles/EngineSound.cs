using Kerbrunner.Engine.Audio;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The engine's note as the car's revs and pedal move it. Pitch follows the revs within the
/// controller's pitch range, volume the load within its volume range, and neither jumps: the
/// volume glides in decibels (at most <see cref="MostDbPerSecond"/>), the pitch within some 40 ms,
/// so a gear still drops the note cleanly. Load also changes the sound itself: the source's
/// low-pass opens from a dull burble off the throttle to the full rasp under it, following the
/// pitch. With the volume range at nothing (a cut-scene) the note fades out and stops.
/// </summary>
internal sealed class EngineSound
{
    /// <summary>The fastest the engine's level moves: a pedal stamped down swells it, never steps it.</summary>
    public const float MostDbPerSecond = 90f;

    private const float VolumeSeconds = 0.08f;
    private const float PitchSeconds = 0.04f;
    private const float LoadSeconds = 0.12f;
    private const float SilentDb = -70f;

    /// <summary>The low-pass corner at idle pitch, off the throttle and flat out.</summary>
    private const float DullHz = 450f;
    private const float BrightHz = 6000f;

    private bool _started;
    private float _db = SilentDb;
    private float _pitch;
    private float _load;

    public void Update(AudioSource engine, VehicleController car, float dt)
    {
        var revs = car.Rpm;
        var load = MathF.Max(car.Throttle, revs * 0.35f);
        var pitch = car.MinEnginePitch + ((car.MaxEnginePitch - car.MinEnginePitch) * revs);
        var volume = car.MinEngineVolume + ((car.MaxEngineVolume - car.MinEngineVolume) * load);
        var db = volume > 0f ? MathF.Max(SilentDb, 20f * MathF.Log10(volume)) : SilentDb;
        if (!_started)
        {
            _started = true;
            (_db, _pitch, _load) = (db, pitch, load);
        }
        else
        {
            var step = (db - _db) * Follow(dt, VolumeSeconds);
            _db += Math.Clamp(step, -MostDbPerSecond * dt, MostDbPerSecond * dt);
            if (volume > 0f)
            {
                // Silenced, the note keeps its pitch as it fades instead of diving with the range.
                _pitch += (pitch - _pitch) * Follow(dt, PitchSeconds);
            }

            _load += (load - _load) * Follow(dt, LoadSeconds);
        }

        var silent = volume <= 0f && _db <= SilentDb + 0.5f;
        engine.Pitch = _pitch;
        var heard = MathF.Pow(10f, _db / 20f);
        if (volume > 0f)
        {
            // The glide in decibels may land a rounding off the range's ends.
            heard = Math.Clamp(heard, MathF.Min(car.MinEngineVolume, car.MaxEngineVolume), MathF.Max(car.MinEngineVolume, car.MaxEngineVolume));
        }

        engine.Volume = silent ? 0f : heard;
        engine.LowPass = DullHz * MathF.Pow(BrightHz / DullHz, Math.Clamp(_load, 0f, 1f)) * MathF.Max(_pitch, 0.1f);
        if (silent)
        {
            engine.Stop();
        }
        else if (!engine.IsPlaying && engine.IsLive)
        {
            engine.Play();
        }
    }

    /// <summary>How far a first-order follower with time constant <paramref name="seconds"/> moves in a frame.</summary>
    private static float Follow(float dt, float seconds) => 1f - MathF.Exp(-MathF.Max(dt, 0f) / seconds);
}
