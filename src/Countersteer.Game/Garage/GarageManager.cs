using System.Globalization;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Leaderboard;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Game.Store;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Garage;

/// <summary>
/// The garage's single component: builds the current car's pictures, adds its figures up from the catalogue car and the
/// five installed parts, previews the difference a clicked part would make, writes parts and figures back into the
/// profile (the driven car is set up from them) and sells cars.
/// </summary>
public sealed class GarageManager : Component
{
    /// <summary>Where each picture template puts the installed parts' pictures.</summary>
    public const string SkinPath = "Body/Base/Skin";
    public const string RimFrontPath = "Body/TyreFront/RimFront";
    public const string RimRearPath = "Body/TyreRear/RimRear";

    // ---------- figure labels ----------
    public TextLabel? carNameText;
    public TextLabel? ratingValueText;
    public TextLabel? powerValueText;
    public TextLabel? brakingValueText;
    public TextLabel? handlingValueText;
    public TextLabel? massValueText;
    public TextLabel? ratingDeltaText;
    public TextLabel? powerDeltaText;
    public TextLabel? brakingDeltaText;
    public TextLabel? handlingDeltaText;
    public TextLabel? massDeltaText;
    public TextLabel? carPrice;

    /// <summary>Grip as a number beside its bar, and the difference a clicked part would make to it.</summary>
    public TextLabel? gripValueText;
    public TextLabel? gripDeltaText;

    public static GarageManager? Instance;

    // ---------- the part under consideration against the installed one ----------
    public int mItemId;
    /// <summary>
    /// The differences are clicked part minus installed part, with the tune factor applied to power
    /// and braking. ApplyCarSpecs sets them back to zero.
    /// </summary>
    public int mRatingDelta;
    public int mPowerDelta;
    public int mBrakingPowerDelta;
    public int mMassDelta;
    public int mHandlingDelta;
    public int mGripDelta;

    // ---------- totals of the car ----------
    public int totalRating;
    public int totalMass;
    public int totalPower;
    public int totalBrakingPower;
    public int totalHandling;
    public int totalGrip;

    // ---------- sums over the installed parts ----------
    public int rating;
    public int mass;
    public int power;
    public int brakingPower;
    public int handling;
    public int grip;

    public static bool anItemSelected;

    /// <summary>The paint being tried on while a paint is picked and not yet installed, for the car on the turntable.</summary>
    public Picture? previewSkin;

    // ---------- picture parents ----------
    public SceneObject? CanvasCar;
    public SceneObject? CanvasCarMainMenu;
    public SceneObject? CanvasCarTop;

    // ---------- bars ----------
    public UiImage? PowerBar;
    public UiImage? PowerDeltaBar;
    public UiImage? BrakingPowerBar;
    public UiImage? BrakingPowerDeltaBar;
    public UiImage? HandlingBar;
    public UiImage? HandlingDeltaBar;
    public Slider? GripSlider;
    public Slider? GripDeltaSlider;

    public Color greenColor = Color.From255(110, 180, 15, 255);
    public Color redColor = Color.From255(255, 40, 60, 255);
    public Color noColor = Color.From255(0, 0, 0, 0);

    // ---------- the three car pictures ----------
    public SceneObject? currentCar;
    public SceneObject? currentCarMm;
    public SceneObject? currentCarTop;
    public UiImage? skinImage;
    public UiImage? skinImageMm;
    public UiImage? skinImageTop;
    public UiImage? rimFrontImage;
    public UiImage? rimRearImage;
    public UiImage? rimFrontImageMm;
    public UiImage? rimRearImageMm;
    public UiImage? rimFrontImageTop;
    public UiImage? rimRearImageTop;

    /// <summary>
    /// Index into the profile's car list, copied from the profile by CreateCar only; ApplyCarSpecs
    /// and SaveCarState use this copy.
    /// </summary>
    public int currentCarId;
    public int currentItemType;
    public UISounds? uiSounds;

    /// <summary>One entry per category index.</summary>
    public InstalledItems[] installedItems = new InstalledItems[GarageCategories.Count];

    /// <summary><see cref="ApplyCarSpecs"/> runs since the pictures were built or the leaderboard refilled.</summary>
    public int n;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart()
    {
        uiSounds = UISounds.Instance;
        // Assigned again here, so colours set on the fields before the start do not last.
        greenColor = Color.From255(110, 180, 15, 255);
        redColor = Color.From255(255, 40, 60, 255);
        noColor = Color.From255(0, 0, 0, 0);
    }

    private static SaveLoadManager Profile =>
        SaveLoadManager.Instance ?? throw new InvalidOperationException("The garage needs the profile manager.");

    private UISounds? Sounds => uiSounds ?? UISounds.Instance;

    // ---------- pictures ----------

    public void CreateCar()
    {
        // Restarts the count that ApplyCarSpecs uses to decide when to refill the leaderboard.
        n = 0;
        GarageUI.Instance?.ManageCarButtonsState();
        var profile = Profile;
        currentCarId = profile.currentCarId;
        // The garage picture stands for all three, which are built together; the old ones must go
        // or they would remain under the same parents.
        if (currentCar != null)
        {
            currentCar.Destroy();
            currentCarMm?.Destroy();
            currentCarTop?.Destroy();
        }
        // The garage and the main menu each get their own copy of one template, so a preview can
        // change the first without touching the second; the top view has its own template.
        currentCar = BuildPicture(profile.currentCarPrefab2d, CanvasCar, out skinImage, out rimFrontImage, out rimRearImage);
        currentCarMm = BuildPicture(profile.currentCarPrefab2d, CanvasCarMainMenu, out skinImageMm, out rimFrontImageMm, out rimRearImageMm);
        currentCarTop = BuildPicture(profile.currentCarPrefab2dTop, CanvasCarTop, out skinImageTop, out rimFrontImageTop, out rimRearImageTop);
        if (carNameText != null) carNameText.Text = profile.currentCarName;
        if (carPrice != null) carPrice.Text = Int(profile.currentCarPrice);
    }

    private SceneObject? BuildPicture(Template? template, SceneObject? parent, out UiImage? skin, out UiImage? rimFront, out UiImage? rimRear)
    {
        // Cleared first, so that without a template the image fields end up null and do not point
        // into a destroyed picture.
        skin = rimFront = rimRear = null;
        if (template == null) return null;
        var picture = World.Instantiate(template, null, parent);
        picture.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (picture.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        // A template lacking one of these children gives null here, and SetPicture later skips it.
        skin = picture.FindChild(SkinPath)?.GetComponent<UiImage>();
        rimFront = picture.FindChild(RimFrontPath)?.GetComponent<UiImage>();
        rimRear = picture.FindChild(RimRearPath)?.GetComponent<UiImage>();
        return picture;
    }

    // ---------- figures ----------

    public void ApplyCarSpecs()
    {
        var profile = Profile;
        var car = profile.gameCarsList[currentCarId];
        float k = profile.currentCarTuneKoeff;

        mRatingDelta = mPowerDelta = mBrakingPowerDelta = mMassDelta = mHandlingDelta = mGripDelta = 0;
        rating = mass = power = brakingPower = handling = grip = 0;
        foreach (var p in installedItems)
        {
            rating += p.rating;
            mass += p.mass;
            power += Tuned(k, p.power);
            brakingPower += Tuned(k, p.brakingPower);
            handling += p.handling;
            grip += p.grip;
        }

        // The tune factor scales the parts only, never the car's own figures.
        totalRating = car.rating + rating;
        totalMass = car.mass + mass;
        totalPower = car.power + power;
        totalBrakingPower = car.brakingPower + brakingPower;
        totalHandling = car.handling + handling;
        totalGrip = car.grip + grip;

        SetText(ratingValueText, Int(totalRating));
        SetText(massValueText, Int(totalMass));
        SetText(powerValueText, Int(totalPower));
        SetText(brakingValueText, Int((int)MathF.Round(totalBrakingPower / 50f, MidpointRounding.ToEven)));
        SetText(handlingValueText, Float(totalHandling / 2.5f));
        SetText(gripValueText, Int(totalGrip));

        previewSkin = null;
        var skin = installedItems[GarageCategories.Skin].skin;
        var rims = installedItems[GarageCategories.Rims];
        SetPicture(skinImage, skin);
        SetPicture(skinImageMm, skin);
        SetPicture(skinImageTop, skin);
        SetPicture(rimFrontImage, rims.rimFront);
        SetPicture(rimRearImage, rims.rimRear);
        SetPicture(rimFrontImageMm, rims.rimFront);
        SetPicture(rimRearImageMm, rims.rimRear);
        SetPicture(rimFrontImageTop, rims.rimTop);
        SetPicture(rimRearImageTop, rims.rimTop);

        CompareDeltasAndDisplay();
        SaveCarState();

        n++;
        if (n == 5) TopFill();
    }

    /// <summary>A part's figure scaled by the tune factor: the product in single precision, rounded half to even.</summary>
    public static int Tuned(float k, int value)
    {
        float product = k * value;
        // Ties go to the even neighbour: with k = 0.5 a value of 5 gives 2.5 and becomes 2, while
        // 7 gives 3.5 and becomes 4.
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }

    public void SaveCarState()
    {
        var profile = Profile;
        // The ids are passed in slot order, so this call depends on the category indexes that
        // GarageCategory uses when it fills installedItems.
        profile.UpdateCarState(currentCarId, installedItems[0].id, installedItems[1].id, installedItems[2].id, installedItems[3].id, installedItems[4].id);
        // Passes the full totals, not the scaled values shown on the labels. The rating is not
        // among them.
        profile.UpdateCurrentCarSpecs(totalMass, totalPower, totalBrakingPower, totalHandling, totalGrip);
    }

    private void TopFill()
    {
        // Starting again from zero makes the next refill wait for five more runs.
        TopPanelController.Instance?.SetTopItems();
        n = 0;
    }

    // ---------- preview ----------

    public void RecieveClickedItemData(string _itemType, int _itemId, int _ratingDelta, int _massDelta, int _powerDelta,
        int _brakingPowerDelta, int _handlingDelta, int _gripDelta, Picture? _skin, Picture? _rimFront, Picture? _rimRear)
    {
        int index = GarageCategories.IndexOf(_itemType);
        if (index >= 0) currentItemType = index;
        mItemId = _itemId;

        var q = installedItems[currentItemType];
        float k = Profile.currentCarTuneKoeff;
        mRatingDelta = _ratingDelta - q.rating;
        mMassDelta = _massDelta - q.mass;
        mPowerDelta = TunedDifference(k, _powerDelta, q.power);
        mBrakingPowerDelta = TunedDifference(k, _brakingPowerDelta, q.brakingPower);
        mHandlingDelta = _handlingDelta - q.handling;
        mGripDelta = _gripDelta - q.grip;

        // Only the garage's picture (and the 3D car, through previewSkin) tries the part on; the next ApplyCarSpecs
        // puts the installed parts back.
        previewSkin = currentItemType == GarageCategories.Skin ? _skin : null;
        if (currentItemType == GarageCategories.Skin) SetPicture(skinImage, _skin);
        if (currentItemType == GarageCategories.Rims)
        {
            SetPicture(rimFrontImage, _rimFront);
            SetPicture(rimRearImage, _rimRear);
        }
        CompareDeltasAndDisplay();
    }

    /// <summary>Both products in single precision, subtracted, then rounded once.</summary>
    private static int TunedDifference(float k, int clicked, int installed)
    {
        // Rounding once can differ by one from the later change in the total, where each part is
        // rounded alone. With k = 0.5, clicked 5 and installed 2, this gives 2.5 - 1 = 1.5 and so
        // 2, while the total rises by 2 - 1 = 1.
        float a = k * clicked;
        float b = k * installed;
        float d = a - b;
        return (int)MathF.Round(d, MidpointRounding.ToEven);
    }

    private void CompareDeltasAndDisplay()
    {
        SetColor(ratingDeltaText, SignColor(mRatingDelta));
        SetColor(powerDeltaText, SignColor(mPowerDelta));
        SetColor(brakingDeltaText, SignColor(mBrakingPowerDelta));
        // More mass is worse.
        SetColor(massDeltaText, SignColor(-mMassDelta));
        SetColor(handlingDeltaText, SignColor(mHandlingDelta));
        SetColor(gripDeltaText, SignColor(mGripDelta));

        // A gain reads as one: "+28" beside "-1", never a bare "28".
        SetText(ratingDeltaText, Signed(Int(mRatingDelta), mRatingDelta));
        SetText(massDeltaText, Signed(Int(mMassDelta), mMassDelta));
        SetText(powerDeltaText, Signed(Int(mPowerDelta), mPowerDelta));
        SetText(brakingDeltaText, Signed(Float(mBrakingPowerDelta / 100f), mBrakingPowerDelta));
        SetText(handlingDeltaText, Signed(Float(mHandlingDelta / 2.5f), mHandlingDelta));
        SetText(gripDeltaText, Signed(Int(mGripDelta), mGripDelta));

        SetFill(PowerBar, totalPower / 1000f);
        SetFill(PowerDeltaBar, (totalPower + mPowerDelta) / 1000f);
        SetFill(BrakingPowerBar, totalBrakingPower / 10000f);
        SetFill(BrakingPowerDeltaBar, (totalBrakingPower + mBrakingPowerDelta) / 10000f);
        SetFill(HandlingBar, totalHandling / 250f);
        SetFill(HandlingDeltaBar, (totalHandling + mHandlingDelta) / 250f);
        if (GripSlider != null) GripSlider.Value = totalGrip;
        if (GripDeltaSlider != null) GripDeltaSlider.Value = totalGrip + mGripDelta;
    }

    /// <summary>
    /// Zero gives the fully transparent colour, so a label reading "0" is not seen when nothing
    /// changes.
    /// </summary>
    private Color SignColor(int betterWhenPositive) =>
        betterWhenPositive > 0 ? greenColor : betterWhenPositive < 0 ? redColor : noColor;

    // ---------- buying and browsing ----------

    public void BuyThisCar()
    {
        var profile = Profile;
        // A car the player owns is never sold twice (the store may offer a car already in the garage).
        if (profile.currentCarOwned) return;
        int price = profile.currentCarPrice;
        if (profile.currentPlayerMoney < price)
        {
            Sounds?.PlayButtonSound(2);
            StorePanelController.OfferMoneyFor(price - profile.currentPlayerMoney, "to buy the " + profile.currentCarName);
            return;
        }
        Sounds?.PlayButtonSound(4);
        profile.currentPlayerMoney -= price;
        TopMenu.Instance?.UpdateMoney(-price, 500, 0);
        profile.SetCurrentCarOwned();
        profile.SetLastPickedOwnedCar();
        ApplyCarSpecs();
        GarageUI.Instance?.ManageCarButtonsState();
    }

    public void PickCarByIdAndBuy(int _carId)
    {
        var profile = Profile;
        // The id doubles as a position in the car list; one outside it, negative ones included, is
        // ignored.
        if ((uint)_carId >= (uint)profile.gameCarsList.Count) return;
        // BuyThisCar sells the profile's current car, so the wanted car is made current first. It
        // stays current even when the money does not suffice.
        profile.SetCurrentCarParameters(_carId);
        BuyThisCar();
    }

    /// <summary>Moves along the catalogue; a step past either end (a key held on the last car, say) is ignored.</summary>
    public void PickCar(int carIdIncr)
    {
        var profile = Profile;
        // The step is signed: -1 goes to the previous car and 1 to the next, without wrapping
        // round.
        int target = profile.currentCarId + carIdIncr;
        if (target < 0 || target >= profile.gameCarsList.Count) return;
        profile.SetCurrentCarParameters(target);
        GarageUI.Instance?.ManageCarButtonsState();
    }

    public void PickLastPickedOwnedCar(int carId)
    {
        var profile = Profile;
        // An id that is not in the list falls back to the first car, so a car is still picked
        // where PickCar would do nothing.
        if ((uint)carId >= (uint)profile.gameCarsList.Count) carId = 0;
        profile.SetCurrentCarParameters(carId);
        GarageUI.Instance?.ManageCarButtonsState();
    }

    // ---------- helpers ----------

    /// <summary>A whole number as the player sees it: plain decimal digits, a leading minus, no separators.</summary>
    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A difference as shown: a plus sign before a gain, the minus of a loss as it is, no sign for none.</summary>
    public static string Signed(string text, int value) => value > 0 ? "+" + text : text;

    /// <summary>A float in the general form: no trailing zeros, at most 7 significant digits (40, 14.8, 0.4).</summary>
    public static string Float(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// This and the helpers below skip a control that is not set, so the figures are still computed
    /// and saved when the scene lacks some labels, bars or images.
    /// </summary>
    private static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static void SetColor(TextLabel? label, Color color)
    {
        if (label != null) label.Color = color;
    }

    private static void SetFill(UiImage? bar, float amount)
    {
        if (bar != null) bar.FillAmount = amount;
    }

    private static void SetPicture(UiImage? image, Picture? picture)
    {
        // A null picture is assigned too, so a part without one does not leave the previous part's
        // picture showing.
        if (image != null) image.Picture = picture;
    }
}
