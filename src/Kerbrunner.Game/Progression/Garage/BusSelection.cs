using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.State;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Progression.Garage;

/// <summary>
/// The garage: the player steps through the four vehicles with their ratings
/// (<see cref="GarageCarousel"/>), buys the locked ones with coins (<see cref="VehiclePurchase"/>)
/// and chooses the one to drive. Its free-coins panel pays through <see cref="SocialOffers"/>,
/// shared with the main menu.
/// </summary>
public sealed class BusSelection : Component
{
    public const int VehicleCount = 4;

    /// <summary>The vehicles stand this far apart along x; one step of the carousel moves them all by it.</summary>
    public const float Spacing = 20f;

    public SceneObject[] buses = Array.Empty<SceneObject>();
    public SceneObject[] busesResetPositions = Array.Empty<SceneObject>();
    public Button[] buyBusButtons = Array.Empty<Button>();
    public Button? leftArrowButton;
    public Button? rightArrowButton;
    public Button? playButton;
    public Image? lockImage;
    public Image? busPriceImage;
    public Label? busPriceText;

    /// <summary>Price texts, for display only: the amounts charged are <see cref="Price"/>.</summary>
    public string[] busPrices = Array.Empty<string>();

    public float[] accelerationSliderValue = Array.Empty<float>();
    public float[] handlingSliderValue = Array.Empty<float>();
    public float[] brakeSliderValue = Array.Empty<float>();
    public Slider? accelerationSlider;
    public Slider? handlingSlider;
    public Slider? brakeSlider;

    public SceneObject? successfulPurchasePanel;
    public SceneObject? UnSuccessfulPurchasePanel;
    public SceneObject? freeCoinsPanel;
    public Label? totalCash;
    public Label? totalCash1;
    public Label? totalCash2;

    public AudioSource? buttonClickSound;
    public AudioClip? MainAudio;

    /// <summary>The music source of the object tagged "Background Music", taken when the garage opens.</summary>
    public AudioSource? backgroundSound;

    /// <summary>Developer switch: clears the whole store when the garage opens.</summary>
    public bool deleteallpreferences;

    /// <summary>Developer switch: every vehicle is owned when the garage opens.</summary>
    public bool unlockAllCars;

    // ---- the free-coins panel's social captions, three per button: two offers, then the paid one ----
    public Label? facebooktext1;
    public Label? facebooktext2;
    public Label? facebooktext3;
    public Label? twittertext1;
    public Label? twittertext2;
    public Label? twittertext3;
    public Label? sharetext1;
    public Label? sharetext2;
    public Label? sharetext3;
    public Label? youtubetext1;
    public Label? youtubetext2;
    public Label? youtubetext3;

    private GarageCarousel _carousel;
    private VehiclePurchase _purchase;

    public BusSelection() => (_carousel, _purchase) = (new GarageCarousel(this), new VehiclePurchase(this));

    /// <summary>What vehicle N costs; vehicle 0 is never sold.</summary>
    public static int Price(int vehicle) => vehicle switch
    {
        1 => 3000,
        2 => 6000,
        3 => 9000,
        _ => 0,
    };

    protected override void OnCloned() => (_carousel, _purchase) = (new GarageCarousel(this), new VehiclePurchase(this));

    /// <summary>Every opening starts from vehicle 0 with the roster in its home layout.</summary>
    protected override void OnActivated()
    {
        var prefs = Prefs.Store;
        if (deleteallpreferences)
        {
            prefs.deleteAll();
        }

        if (unlockAllCars)
        {
            for (var v = 1; v < VehicleCount; v++)
            {
                prefs.writeInt(PrefKeys.BusPurchased(v), 1);
            }
        }

        _carousel.Open();
        Runtime.Device.KeepScreenAwake(true);
        CoinBalance.ShowOn(totalCash);
        prefs.writeInt(PrefKeys.BusToPlay, 0);
        prefs.writeInt(PrefKeys.BusPurchased(0), 1);
        _carousel.ShowVehicle(0);

        backgroundSound = BackgroundMusic.Find();
        BackgroundMusic.Play(backgroundSound, 0.5f, MainAudio);
    }

    protected override void OnUpdate()
    {
        CoinBalance.ShowOn(totalCash);
        CoinBalance.ShowOn(totalCash1);
        CoinBalance.ShowOn(totalCash2);
        checkIfOfferAvailedOrNot();
    }

    public void onNextButtonClick() => _carousel.Step(+1);

    public void onPreviousButtonClick() => _carousel.Step(-1);

    /// <summary>Buys the shown vehicle when the balance covers its price; one owned already costs nothing again.</summary>
    public void onBuyButtonClick() => _purchase.Buy();

    /// <summary>The lock and buy button give way only once the player confirms the purchase.</summary>
    public void onSuccessfulPanelOkButtonClick()
    {
        Show(successfulPurchasePanel, false);
        _carousel.ShowVehicle(Prefs.Store.readInt(PrefKeys.BusToPlay));
    }

    public void onUnSuccessfulPanelOkButtonClick() => Show(UnSuccessfulPurchasePanel, false);

    /// <summary>The gameplay scene drives the shown vehicle from now on.</summary>
    public void onPlayButtonClick() => Prefs.Store.writeInt(PrefKeys.BusToPlayInGame, Prefs.Store.readInt(PrefKeys.BusToPlay));

    /// <summary>Back from the mode selection then leads to the garage, once.</summary>
    public void setFromGarageBool()
    {
        if (dontDestryOnLoad.instance is { IsAlive: true } flags)
        {
            flags.comingFromGarage = true;
        }
        else
        {
            Log.Debug("no dontDestryOnLoad object to remember the garage");
        }
    }

    public void onFreeCoinsPanelClick() => Show(freeCoinsPanel, true);

    public void onFreeCoinsPanelBackClick()
    {
        Show(freeCoinsPanel, false);
        CoinBalance.ShowOn(totalCash);
    }

    public void playButtonSound() => buttonClickSound?.Play();

    public void resetCarsPositions() => _carousel.ResetPositions();

    // ---- the free-coins panel: social offers, sharing and links ----

    public void facebookLikeButton() => SocialOffers.Pay(PrefKeys.CoinsGivenOnFaceBookClick);

    public void twitterFollowButton() => SocialOffers.Pay(PrefKeys.CoinsGivenOnTwitterClick);

    public void shareButton() => SocialOffers.Pay(PrefKeys.CoinsGivenOnShareClick);

    public void youtubeSubscribeButton() => SocialOffers.Pay(PrefKeys.CoinsGivenOnYoutubeClick);

    /// <summary>Runs every frame: the captions follow the keys, offering again what is unpaid.</summary>
    public void checkIfOfferAvailedOrNot() => SocialOffers.ShowCaptions(
        reofferWhenUnpaid: true,
        facebooktext1, facebooktext2, facebooktext3,
        twittertext1, twittertext2, twittertext3,
        sharetext1, sharetext2, sharetext3,
        youtubetext1, youtubetext2, youtubetext3);

    public void shareGameButton() => StorePageShare.Offer();

    public void linkOpener(string linkToOpen) => UrlOpener.Open(linkToOpen);
}
