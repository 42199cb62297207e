/*
 * Fills in the base screen's hooks: its browse and purchase handlers read the price, ownership
 * flag and refusal rule here, and confirming writes the index to TruckSelection.
 */
using Responder.Engine;

namespace Responder.Game;

/// <summary>The fire truck screen ("FireTruckSelection"): 1000 coins, saved at once, fire levels only.</summary>
public sealed class VehicalSelectionHandler : VehicleSelectionScreen
{
    /// <summary>Price of the second fire truck.</summary>
    public const int SecondTruckPrice = 1000;

    public override int Price => SecondTruckPrice;
    public override float AlertTime => 4f;

    public override bool Purchased
    {
        get => Gdata != null && Gdata.FireTruckPurchased;
        protected set { if (Gdata != null) Gdata.FireTruckPurchased = value; }
    }

    /// <summary>
    /// Reads Gdata unguarded; PurchaseTruckButton returns on a null record before calling this.
    /// </summary>
    protected override bool PurchaseRefused()
    {
        var gm = GameManager.instance;
        // 999 coins are refused and 1000 pass; with no live manager the level test is skipped and
        // coins alone decide.
        return Gdata.TotalScores < SecondTruckPrice || Live.Is(gm) && gm.LevelSelected > LevelSelectionHandler.LastFireLevel;
    }

    protected override bool SavesAfterPurchase => true;
    protected override void StoreSelection(GameManager gm, int index) => gm.TruckSelection = index;
    protected override int OtherSelection(GameManager gm) => gm.HospitalTruckSelection;
}
