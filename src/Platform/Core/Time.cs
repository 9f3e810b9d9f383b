using System.Diagnostics;

namespace Platform;

/// <summary>Time of one run. Game time advances only when the host steps a frame.</summary>
public sealed class TimeState
{
    private readonly Stopwatch _realtime;
    private float _timeScale = 1f;

    internal TimeState(Stopwatch realtime) => _realtime = realtime;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)unscaledTimeAsDouble;

    /// <summary>
    /// Game time kept in double precision: summing float frame times drifts, so a wait of one second at
    /// 60 frames a second would end a frame late, and the drift grows with the length of the run.
    /// </summary>
    internal double timeAsDouble { get; private set; }
    internal double unscaledTimeAsDouble { get; private set; }
    public int frameCount { get; private set; }

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative.");
            _timeScale = value;
        }
    }

    public float realtimeSinceStartup => (float)_realtime.Elapsed.TotalSeconds;

    /// <summary>True while end-of-frame routines run.</summary>
    internal bool InEndOfFrame { get; set; }

    internal void Advance(float dt)
    {
        frameCount++;
        unscaledDeltaTime = dt;
        deltaTime = dt * _timeScale;
        timeAsDouble += deltaTime;
        unscaledTimeAsDouble += dt;
    }
}

/// <summary>The current host's time, by the conventional names.</summary>
public static class Time
{
    private static TimeState S => GameHost.Current.Time;

    /// <summary>Scaled length of the current frame in seconds.</summary>
    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    /// <summary>Scaled game time at the start of this frame.</summary>
    public static float time => S.time;
    /// <summary>Game time in seconds at full precision, as routines wait on it.</summary>
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => S.unscaledTime;
    /// <summary>Frames started so far; the first frame is 1.</summary>
    public static int frameCount => S.frameCount;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    /// <summary>Wall-clock seconds since the host was created.</summary>
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
}
