#nullable disable
using System.Collections;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// Types the level's objective into the objective panel one character at a time with a typing
/// sound; the first touch on the screen shows the whole objective at once.
/// </summary>
public sealed class ObjectiveHandler : Component
{
    /// <summary>The registered component.</summary>
    public static ObjectiveHandler Instance;

    /// <summary>The HUD's objective description (copied from <see cref="_text"/> by the level controller).</summary>
    public Text ObjDesText;
    /// <summary>The objective panel's text being typed.</summary>
    public Text _text;
    /// <summary>Pause after each typed character, in seconds.</summary>
    public float letterPause;
    private string message = "";
    /// <summary>The objective has been shown in full by a touch; a touch works once per scene.</summary>
    public bool check;

    // Every typed prefix of the message, made when the typing starts (a frame that logs anyway),
    // so the letters appear without a new string each.
    private string[] _prefixes = System.Array.Empty<string>();

    static ObjectiveHandler() => Runtime.RegisterStaticReset(() => Instance = null);

    public override void Awake() => InstanceSlot.Claim(ref Instance, this);

    public override void OnDestroy() => InstanceSlot.Release(ref Instance, this);

    /// <summary>Starts typing <paramref name="msg"/> into <see cref="_text"/>.</summary>
    public void WriteText(string msg)
    {
        Debug.Log(msg + " Write Text");
        _text.text = "";
        message = msg ?? "";
        _prefixes = new string[message.Length];
        for (int i = 0; i < message.Length; i++) _prefixes[i] = message.Substring(0, i + 1);
        StartCoroutine(TypeText());
    }

    private IEnumerator TypeText()
    {
        var pause = new WaitForSeconds(letterPause);
        var prefixes = _prefixes;
        for (int i = 0; i < prefixes.Length; i++)
        {
            _text.text = prefixes[i];
            LevelSound.Effect(AudioClipsSource.Instance?.typewritterEfect);
            yield return null;
            yield return pause;
        }
    }

    /// <summary>The whole objective is on the panel (typed to its end, or shown at once by a touch).</summary>
    public bool TextComplete => _text != null && message.Length > 0 && _text.text.Length >= message.Length;

    public override void Update()
    {
        if (Input.touchCount > 0 && !check)
        {
            check = true;
            StopAllCoroutines();
            var handler = GamePlayHandler.instance;
            _text.text = handler.GameLevels[GameManager.instance.LevelSelected - 1].Objective;
        }
    }
}
