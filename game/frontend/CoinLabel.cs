using Responder.Engine;

namespace Responder.Game;

/// <summary>Keeps a label showing the record's coin total (rewritten only when it changes).</summary>
public sealed class CoinLabel : Component
{
    public GameData? Gdata;
    public Text? label;
    private int _shown = int.MinValue;

    public override void LateUpdate()
    {
        if (Gdata == null || label == null || Gdata.TotalScores == _shown) return;
        _shown = Gdata.TotalScores;
        label.text = _shown.ToString();
    }
}
