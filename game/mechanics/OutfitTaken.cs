using Responder.Engine;

namespace Responder.Game;

/// <summary>The outfit leaves its stand once the casual player has changed into it (level 1).</summary>
public sealed class OutfitTaken : Component
{
    public GameObject? outfit;
    private ChangingClothes? _clothes;

    public override void Awake() => _clothes = GetComponent<ChangingClothes>();

    public override void LateUpdate()
    {
        if (_clothes != null && _clothes.count == 1 && outfit != null && outfit.activeSelf) outfit.SetActive(false);
    }
}
