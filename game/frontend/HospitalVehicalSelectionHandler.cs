using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The ambulance screen ("HospitalVanSelection"): 2000 coins; the purchase reaches storage with the
/// record's next save.
/// </summary>
public sealed class HospitalVehicalSelectionHandler : VehicleSelectionScreen
{
    /// <summary>Price of the second ambulance.</summary>
    public const int SecondAmbulancePrice = 2000;

    public override int Price => SecondAmbulancePrice;
    public override float AlertTime => 3f;

    public override bool Purchased
    {
        get => Gdata != null && Gdata.hospitalCarPurchased;
        protected set { if (Gdata != null) Gdata.hospitalCarPurchased = value; }
    }

    protected override bool PurchaseRefused() => Gdata.TotalScores < SecondAmbulancePrice;
    protected override bool SavesAfterPurchase => false;
    protected override void StoreSelection(GameManager gm, int index) => gm.HospitalTruckSelection = index;
    protected override int OtherSelection(GameManager gm) => gm.TruckSelection;
}
