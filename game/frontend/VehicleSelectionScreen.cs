#nullable disable
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// A vehicle selection screen: one vehicle shown at a time with previous and next buttons; the
/// first is free, the second is bought once with coins; choosing one stores it and goes to the
/// loading screen. The fire truck and ambulance screens differ only in the members below that
/// each subclass gives.
/// </summary>
public abstract class VehicleSelectionScreen : Component
{
    /// <summary>The vehicle display objects, free vehicle first; one is active at a time.</summary>
    public GameObject[] Trucklist = Array.Empty<GameObject>();
    /// <summary>Lock over a vehicle not bought yet; shown by enabling the image.</summary>
    public Image LockImage;
    /// <summary>Browse buttons (objects carrying a button).</summary>
    public GameObject PreButton, NextButton;
    /// <summary>The buy button, shown while the displayed vehicle is locked.</summary>
    public GameObject UnlockButton;
    /// <summary>The choose button, shown while the displayed vehicle may be driven.</summary>
    public GameObject SelectButton;
    /// <summary>Pops up when a purchase is refused (starts at scale 0).</summary>
    public GameObject AlertText;
    /// <summary>The shared game record.</summary>
    public GameData Gdata;
    /// <summary>Index of the displayed vehicle in <see cref="Trucklist"/>.</summary>
    public int index_;

    /// <summary>Coins the second vehicle costs.</summary>
    public abstract int Price { get; }
    /// <summary>Seconds from a refused purchase until the alert starts to shrink.</summary>
    public abstract float AlertTime { get; }
    /// <summary>The record's flag for the second vehicle.</summary>
    public abstract bool Purchased { get; protected set; }
    /// <summary>Whether a purchase is refused now.</summary>
    protected abstract bool PurchaseRefused();
    /// <summary>Whether the record is saved right after a purchase.</summary>
    protected abstract bool SavesAfterPurchase { get; }
    /// <summary>Writes the choice into this screen's selection field of the game manager.</summary>
    protected abstract void StoreSelection(GameManager gm, int index);
    /// <summary>The other screen's selection field (logged on choose).</summary>
    protected abstract int OtherSelection(GameManager gm);

    public override void Start()
    {
        index_ = 0;
        if (Trucklist == null || Trucklist.Length == 0 || Trucklist[0] == null) return;
        SetLock(false);
        Trucklist[0].SetActive(true);
        SetInteractable(PreButton, false);
        SetActive(UnlockButton, false);
        SetActive(SelectButton, true);
    }

    /// <summary>Shows the next vehicle.</summary>
    public void RightSideButton()
    {
        FrontEnd.Click();
        if (index_ + 1 >= Trucklist.Length) return;
        SetActive(Trucklist[index_], false);
        index_++;
        bool bought = Purchased;
        SetLock(!bought);
        SetActive(UnlockButton, !bought);
        SetActive(SelectButton, bought);
        SetInteractable(PreButton, true);
        SetInteractable(NextButton, false);
        SetActive(Trucklist[index_], true);
    }

    /// <summary>Shows the previous vehicle.</summary>
    public void LeftSideButton()
    {
        FrontEnd.Click();
        if (index_ < 1) return;
        SetLock(false);
        SetActive(UnlockButton, false);
        SetActive(SelectButton, true);
        SetActive(Trucklist[index_], false);
        index_--;
        SetInteractable(NextButton, true);
        if (index_ < 1) SetInteractable(PreButton, false);
        SetActive(Trucklist[index_], true);
    }

    /// <summary>Buys the displayed vehicle, or pops up the alert when that is refused.</summary>
    public void PurchaseTruckButton()
    {
        FrontEnd.Click();
        if (Gdata == null) return;
        if (PurchaseRefused())
        {
            // Each refusal pops its own alert and hides it on its own timer.
            if (AlertText != null) AlertText.transform.DOScale(1f, 2f);
            Invoke(nameof(Wait), AlertTime);
            return;
        }
        Gdata.TotalScores -= Price;
        Purchased = true;
        if (SavesAfterPurchase)
        {
            var data = PersistentDataManager.instance;
            if (Live.Is(data)) data.SaveData();
        }
        SetLock(false);
        SetActive(UnlockButton, false);
        SetActive(SelectButton, true);
    }

    /// <summary>Shrinks the alert away (the timed call after a refused purchase).</summary>
    public void Wait()
    {
        if (AlertText != null) AlertText.transform.DOScale(0f, 2f);
    }

    /// <summary>Chooses the displayed vehicle and goes to the loading screen.</summary>
    public void ConfirmButton()
    {
        FrontEnd.Click();
        var gm = FrontEnd.Manager;
        if (gm == null) return;
        Debug.Log(index_ + "  index");
        StoreSelection(gm, index_);
        Debug.Log(OtherSelection(gm) + "  index");
        gm.ChangeScene("Loading");
        FrontEnd.Ads?.ShowInterstitialLevelToLoading();
    }

    /// <summary>Back to the main menu.</summary>
    public void OnClickBackButton()
    {
        FrontEnd.Click();
        FrontEnd.Manager?.ChangeScene("MainMenu");
    }

    private void SetLock(bool shown)
    {
        if (LockImage != null) LockImage.enabled = shown;
    }

    private static void SetActive(GameObject go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    private static void SetInteractable(GameObject go, bool interactable)
    {
        var b = go?.GetComponent<Selectable>();
        if (b != null) b.interactable = interactable;
    }
}
