using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The exit panel's question: it promises the progress is kept only while the store can save,
/// and otherwise says why it cannot, so nobody quits believing their progress is safe.
/// </summary>
public sealed class ExitSaveNote : Component
{
    public const string SavedText = "Quit the game? Your progress is saved.";
    public const string UnsavedText = "Quit the game? Your progress is NOT saved.";
    public const string ReasonPrefix = "Progress cannot be saved: ";

    /// <summary>The question line.</summary>
    public Text? Question;
    /// <summary>The line under it with the reason; hidden while saving works.</summary>
    public Text? Reason;

    private string? _shown = "";

    public override void OnEnable() => Refresh();
    public override void Update() => Refresh();

    private void Refresh()
    {
        var problem = Runtime.Current?.Store?.SaveProblem;
        if (problem == _shown) return;
        _shown = problem;
        if (Question != null) Question.text = problem == null ? SavedText : UnsavedText;
        if (Reason != null)
        {
            Reason.text = problem == null ? "" : ReasonPrefix + problem;
            Reason.gameObject.SetActive(problem != null);
        }
    }
}
