#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Counts the level's time down in whole seconds, shows it as minutes and seconds (red in the
/// last ten), and tells the in-level UI when it has run out.
/// </summary>
public sealed class TimerScript : Component
{
    /// <summary>Remaining seconds. A watched video sets it to 50 (and clears <see cref="clock"/>).</summary>
    public float timeLeft;
    /// <summary>The display.</summary>
    public Text text;
    /// <summary>A countdown step is in progress; while set no new step starts.</summary>
    public bool clock;
    /// <summary>While set no new countdown step starts (scene data).</summary>
    public bool LevelCompleteOrFailed;

    // A step is "subtract, show, wait one second of game time, then decide". It runs from Update
    // rather than as a routine so a steady frame allocates nothing. The wait adds up the frame times
    // from zero: the scene clock is a float that loses precision as a level goes on, and a second
    // measured against it would now and then last a frame longer.
    private bool _stepping;
    private float _waited;
    private const float Second = 1f - 1e-4f;

    // The countdown's texts for the first ten minutes, made once per process when the scene is
    // built (the first instance runs the static constructor), so the seconds tick by without
    // building strings; longer times are formatted as they come.
    private static readonly string[] Texts;
    static TimerScript()
    {
        Texts = new string[600];
        for (int i = 0; i < Texts.Length; i++) Texts[i] = Format(i);
    }

    /// <summary>The clock has been set to the level's time and counts: play has begun.</summary>
    public bool Started { get; private set; }

    public override void Start()
    {
        timeLeft = GamePlayHandler.instance.GameLevels[GameManager.instance.LevelSelected - 1].Time;
        Started = true;
    }

    public override void Update() => Tick();

    /// <summary>
    /// One frame of the countdown. The display lives on the HUD, which a pause hides until the
    /// pause panel's closing chain ends, a second after time runs again; while it is hidden the
    /// in-level UI calls this, so the clock counts whenever time runs.
    /// </summary>
    internal void Tick()
    {
        if (_stepping)
        {
            _waited += Time.deltaTime;
            if (_waited < Second) return;
            _stepping = false;
            EndStep();
            return; // the next step begins on the next frame
        }
        if (!LevelCompleteOrFailed && timeLeft > 0f && !clock)
        {
            clock = true;
            timeLeft -= 1f;
            ShowTime();
            _stepping = true;
            _waited = 0f;
        }
    }

    private void EndStep()
    {
        if (timeLeft == 1f)
        {
            var ui = UIManager.Instance;
            ui.OnTimesUp.Invoke();
            ui.OnLevelFailedPannelShow();
            return; // clock stays set until a watched video clears it
        }
        clock = false;
    }

    /// <summary>The display text for a number of seconds: "MM:SS" from floored minutes and seconds.</summary>
    public static string Format(float seconds)
    {
        int minutes = (int)System.MathF.Floor(seconds / 60f);
        int secs = (int)System.MathF.Floor(seconds % 60f);
        if (minutes is >= 0 and < 100 && secs is >= 0 and < 60)
            return string.Create(5, (minutes, secs), static (span, t) =>
            {
                span[0] = (char)('0' + t.minutes / 10); span[1] = (char)('0' + t.minutes % 10); span[2] = ':';
                span[3] = (char)('0' + t.secs / 10); span[4] = (char)('0' + t.secs % 10);
            });
        return minutes.ToString("00") + ":" + secs.ToString("00");
    }

    private void ShowTime()
    {
        int whole = (int)timeLeft;
        text.text = whole == timeLeft && whole >= 0 && whole < Texts.Length ? Texts[whole] : Format(timeLeft);
        if (timeLeft < 10f) text.color = Color.red;
    }
}
