/*
 * Builds the garage module: its widgets, its 3D stage and the two components that run them.
 * BuildGarage makes a BusSelection, which takes the clicks, and a GarageCard, which holds the
 * nameplate, badges and gauges, then hands them to the helpers for the stage, ratings and
 * free-coins panel to fill in. Both are attached to the garage object at the end. The parts are
 * tied together by the vehicle's index: prices, ratings, buy buttons, vehicles and their home
 * spots all follow the same order.
 */
using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Sound;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Progression.Garage;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Menu;

/// <summary>The garage: the four vehicles on a stage 20 units apart, their ratings, prices and locks, and buying.</summary>
public sealed partial class MenuScene
{
    private void BuildGarage(SceneObject garage)
    {
        // Entry i of each array here belongs to vehicle i of VehicleSpec.Garage. The ratings
        // follow that list by themselves, but the prices are typed by hand, so a vehicle added or
        // moved there needs its price added or moved here.
        var g = new BusSelection
        {
            MainAudio = SoundBank.GarageMusic,
            buttonClickSound = _click,
            busPrices = new[] { "Owned", "3000", "6000", "9000" },

            // The bars tell how each vehicle drives: they are read from its physical figures.
            accelerationSliderValue = VehicleSpec.Garage.Select(v => v.AccelerationRating).ToArray(),
            handlingSliderValue = VehicleSpec.Garage.Select(v => v.HandlingRating).ToArray(),
            brakeSliderValue = VehicleSpec.Garage.Select(v => v.BrakeRating).ToArray(),
        };
        BuildGarageStage(garage, g);

        _ui.Label(garage, "Title", "GARAGE", UiKit.At(0.5f, 0f, 0, 60, 600, 80), 64f, Theme.Yellow);
        Back(garage, Binding.To(_switcher.turnOnModule, sceneSwitchManager.MainMenu));
        g.totalCash = CoinsPill(garage, "Coins", UiKit.At(1f, 0f, -150, 60, 240, 70));
        // At takes an anchor as a fraction of the parent, then an offset and a size. Anchors 0 and
        // 1 with offsets 80 and -80 hold the two arrows 80 units in from either side of the
        // window, whatever its width.
        g.leftArrowButton = Button(garage, "Previous", null, UiKit.At(0f, 0.5f, 80, -20, 110, 110), Theme.Panel, Icons.ArrowLeft, true, Binding.To(g.onPreviousButtonClick));
        g.rightArrowButton = Button(garage, "Next", null, UiKit.At(1f, 0.5f, -80, -20, 110, 110), Theme.Panel, Icons.ArrowRight, true, Binding.To(g.onNextButtonClick));

        var card = new GarageCard();
        // The plate is 380 wide and centred, so it ends 190 from the middle. The lock further down
        // is 50 wide at 222 and so starts at 197, just clear of it; a wider plate means moving the
        // lock.
        var nameplate = _ui.Box(garage, "Nameplate", UiKit.At(0.5f, 0f, 0, 135, 380, 64), Theme.Panel, 32f);
        card.Name = _ui.Label(nameplate, "VehicleName", string.Empty, UiKit.Center(0, 0, 360, 60), 40f, Theme.Text);
        BuildGarageRatings(garage, g, card);
        // The price (or "Owned") sits over the buy (or play) button.
        var badge = _ui.Box(garage, "PriceBadge", UiKit.At(1f, 1f, -180, -195, 260, 64), Theme.Panel, 32f);
        g.busPriceImage = badge.GetComponent<Image>();
        card.PriceBadge = badge;
        // Lies exactly where the price badge does, so only one of the two may show at a time. This
        // one starts hidden, and the card holds both so that it can swap them.
        card.Owned = _ui.Box(garage, "OwnedBadge", UiKit.At(1f, 1f, -180, -195, 260, 64), Theme.Panel, 32f, active: false);
        _ui.Label(card.Owned, "Text", "Owned", UiKit.Center(0, 0, 240, 60), 34f, Theme.Good);
        _ui.Picture(badge, "Coin", UiKit.At(0f, 0.5f, 38, 0, 50, 50), Icons.Coin);
        g.busPriceText = _ui.Label(badge, "Price", string.Empty, UiKit.Center(22, 0, 180, 60), 34f, Theme.Yellow);
        // A vehicle not owned carries a lock beside its name.
        var lockObject = _ui.Picture(garage, "Lock", UiKit.At(0.5f, 0f, 222, 135, 50, 50), Icons.Lock, Theme.Text);
        g.lockImage = lockObject.GetComponent<Image>();

        // One buy button per vehicle, all hidden at first and all on the Play button's spot. They
        // share one handler and pass it no index, so the purchase depends on which vehicle g holds
        // as the current one, not on the button clicked.
        g.buyBusButtons = Enumerable.Range(0, BusSelection.VehicleCount)
            .Select(i => Button(garage, $"Buy{i}", "Buy", UiKit.At(1f, 1f, -180, -100, 260, 90), Theme.Good, Icons.Coin, false, Binding.To(g.onBuyButtonClick)))
            .ToArray();
        g.playButton = Button(garage, "Play", "PLAY", UiKit.At(1f, 1f, -180, -100, 260, 90), Theme.Yellow, Icons.Play, true,
            Binding.To(g.onPlayButtonClick), Binding.To(g.setFromGarageBool), Binding.To(_switcher.turnOnModule, sceneSwitchManager.ModeSelection));
        Button(garage, "FreeCoinsButton", "Free coins", UiKit.At(1f, 0f, -150, 140, 240, 60), Theme.Blue, Icons.Coin, true, Binding.To(g.onFreeCoinsPanelClick));

        // Dialog returns the whole panel and the card inside it. The panel goes to g, to be shown
        // and hidden as one; the texts and buttons go on the card.
        var (bought, boughtCard) = _ui.Dialog(garage, "PurchaseDone", 600, 300, title: "It's yours!");
        g.successfulPurchasePanel = bought;
        _ui.Label(boughtCard, "Text", "Enjoy your new ride.", UiKit.Center(0, 0, 540, 50), 30f);
        Button(boughtCard, "Ok", "OK", UiKit.Center(0, 90, 200, 70), Theme.Yellow, null, true, Binding.To(g.onSuccessfulPanelOkButtonClick));
        var (failed, failedCard) = _ui.Dialog(garage, "PurchaseFailed", 600, 300, title: "Not enough coins");
        g.UnSuccessfulPurchasePanel = failed;
        _ui.Label(failedCard, "Text", "Finish levels or get free coins.", UiKit.Center(0, 0, 540, 50), 30f);
        Button(failedCard, "Ok", "OK", UiKit.Center(0, 90, 200, 70), Theme.Yellow, null, true, Binding.To(g.onUnSuccessfulPanelOkButtonClick)).IsBack = true;

        BuildGarageCoinsPanel(garage, g);
        // Attached last, once the code above has filled their widget fields, so that neither can
        // start work with half of them still null.
        _b.Add(garage, g);
        _b.Add(garage, card);
    }

    /// <summary>
    /// Four labelled gauges with their figures: acceleration, top speed, handling and braking.
    /// The garage's own sliders hold three of the values, hidden under their gauges.
    /// </summary>
    private void BuildGarageRatings(SceneObject garage, BusSelection g, GarageCard card)
    {
        // Centred 250 from the left and 150 above the foot, the box keeps 20 units from the side
        // and 30 from the foot. The four rows below are measured from its middle, about 53 units
        // apart.
        var stats = _ui.Box(garage, "Ratings", UiKit.At(0f, 1f, 250, -150, 460, 240), Theme.Panel);
        // Builds one row at height y. The rating and text functions are not called here but kept
        // in the Gauge, so the card can ask them again for whichever vehicle index is on show.
        GarageCard.Gauge Gauge(string name, float y, Func<int, float> rating, Func<int, string> text, Action<Slider>? holds = null)
        {
            _ui.Label(stats, name + "Label", name, UiKit.At(0f, 0.5f, 95, y, 160, 40), 26f, Theme.Text, TextAlign.Left);
            var track = _ui.Box(stats, name + "Gauge", UiKit.At(0f, 0.5f, 265, y, 150, 24), Theme.PanelLight, 4f);
            // Top speed passes no holder, since g has no slider for it, and gets only the visible
            // gauge.
            if (holds is not null)
            {
                var slider = _ui.Slider(track, name, UiKit.Center(0, 0, 150, 24), interactable: false);
                slider.SceneObject.SetActive(false);
                holds(slider);
            }

            var fill = _ui.Box(track, "Fill", UiKit.Center(0, 0, 150, 24), Theme.Yellow, 4f).GetComponent<Image>()!;
            fill.Fill = FillMethod.Horizontal;
            // The track is 150 wide, so a notch each 15 units cuts it into tenths: the first at
            // 15, the ninth at 135. They are added after the fill so that they stay visible over
            // it.
            for (var k = 1; k < 10; k++)
            {
                _ui.Box(track, $"Notch{k}", UiKit.At(0f, 0.5f, k * 15f, 0, 3, 24), Theme.Panel, 0f);
            }

            var figure = _ui.Label(stats, name + "Figure", string.Empty, UiKit.At(1f, 0.5f, -70, y, 116, 40), 24f, Theme.Yellow, TextAlign.Right);
            return new GarageCard.Gauge(fill, figure, rating, text);
        }

        var cars = VehicleSpec.Garage;
        // Each function takes a vehicle index v. Three gauges use a ready-made rating; top speed
        // is first divided by the full-scale speed, so a vehicle at half of that gives 0.5.
        card.Gauges = new[]
        {
            Gauge("Acceleration", -80, v => cars[v].AccelerationRating, v => GarageCard.OutOfTen(cars[v].AccelerationRating), s => g.accelerationSlider = s),
            Gauge("Top speed", -27, v => cars[v].TopSpeedKmh / GarageCard.FullTopSpeedKmh, GarageCard.TopSpeed),
            Gauge("Handling", 27, v => cars[v].HandlingRating, v => GarageCard.OutOfTen(cars[v].HandlingRating), s => g.handlingSlider = s),
            Gauge("Braking", 80, v => cars[v].BrakeRating, v => GarageCard.OutOfTen(cars[v].BrakeRating), s => g.brakeSlider = s),
        };
    }

    /// <summary>
    /// The 3D stage at the taxi's spot in the city: a camera on the pavement across the street and
    /// the four vehicles in a row along -x, each on its own turntable, which turns with it.
    /// </summary>
    private void BuildGarageStage(SceneObject garage, BusSelection g)
    {
        var stage = _b.Object("Stage", garage);
        stage.Transform.LocalPosition = Kerbside;
        var camera = _b.Object("GarageCamera", stage);
        // From 2.4 up and 8.3 back, a view tilted 11 degrees down passes about 0.8 above the
        // ground at the stage's origin, roughly the middle of a vehicle's body. Height, distance
        // and tilt have to be changed together.
        camera.Transform.LocalPosition = new Vector3(0f, 2.4f, -8.3f);
        camera.Transform.LocalEulerAngles = new Vector3(11f, 0f, 0f);
        _b.Add<Camera>(camera, c =>
        {
            // Over the menu's own camera while the garage shows.
            c.Depth = 1;
            c.FieldOfView = 45f;
            c.FarClip = 400f;
            c.LayerCullDistances = differentCameraFar.CullDistances();
        });
        var lamp = _b.Object("StageLamp", stage);
        // The lamp is about 7 units from the stage's origin but over 21 from the next spot, 20
        // units along. With a range of 16 it lights only the vehicle standing in front of the
        // camera.
        lamp.Transform.LocalPosition = new Vector3(0f, 6f, -4f);
        _b.Add<Light>(lamp, l => { l.Kind = LightKind.Point; l.Range = 16f; l.Intensity = 0.8f; });

        g.buses = new SceneObject[BusSelection.VehicleCount];
        g.busesResetPositions = new SceneObject[BusSelection.VehicleCount];
        var disc = Palette.Get("turntable", new Color(0.32f, 0.33f, 0.37f));
        var mark = Palette.Get("turntable mark", new Color(0.99f, 0.78f, 0.1f));
        for (var i = 0; i < BusSelection.VehicleCount; i++)
        {
            // The spot is a sibling of the vehicle, not its child, so it keeps the starting place
            // and heading when the vehicle is moved or turned. Spot 2, for one, stays at x = -40.
            var home = _b.Object($"Spot{i}", stage);
            home.Transform.LocalPosition = new Vector3(-BusSelection.Spacing * i, 0f, 0f);
            home.Transform.LocalEulerAngles = new Vector3(0f, 145f, 0f);
            g.busesResetPositions[i] = home;
            var vehicle = _b.Object($"Vehicle{i}", stage);
            vehicle.Transform.LocalPosition = home.Transform.LocalPosition;
            vehicle.Transform.LocalEulerAngles = home.Transform.LocalEulerAngles;
            ModelBuilder.Part(_b, vehicle, "Turntable", Mesh.Cylinder, disc, new Vector3(0f, 0.02f, 0f), new Vector3(6.5f, 0.04f, 6.5f));
            for (var k = 0; k < 3; k++)
            {
                // Three bars through the centre at 0, 60 and 120 degrees look like six even
                // spokes. At 6.2 long they stop just short of the 6.5 wide disc's rim, and they
                // are raised to 0.045 so that the disc does not hide them.
                ModelBuilder.Box(_b, vehicle, "TurntableMark", mark, new Vector3(0f, 0.045f, 0f), new Vector3(0.12f, 0.01f, 6.2f), new Vector3(0f, k * 60f, 0f));
            }

            VehicleModels.Build(_b, vehicle, i);
            _b.Add<Turntable>(vehicle);
            g.buses[i] = vehicle;
        }
    }

    private void BuildGarageCoinsPanel(SceneObject garage, BusSelection g)
    {
        var (panel, card) = _ui.Dialog(garage, "FreeCoins", 900, 560, title: "Free coins");
        g.freeCoinsPanel = panel;
        _b.Add<SidePannal>(panel);
        // The first index is the offer and the second the caption, so captions[1][2] is Twitter's
        // third. The assignments below rely on the order in which SocialOffers lists its offers.
        var captions = SocialOffers(card, g.facebookLikeButton, g.twitterFollowButton, g.shareButton, g.youtubeSubscribeButton, g.shareGameButton, g.linkOpener);
        (g.facebooktext1, g.facebooktext2, g.facebooktext3) = (captions[0][0], captions[0][1], captions[0][2]);
        (g.twittertext1, g.twittertext2, g.twittertext3) = (captions[1][0], captions[1][1], captions[1][2]);
        (g.sharetext1, g.sharetext2, g.sharetext3) = (captions[2][0], captions[2][1], captions[2][2]);
        (g.youtubetext1, g.youtubetext2, g.youtubetext3) = (captions[3][0], captions[3][1], captions[3][2]);
        RewardedCoins(card, UiKit.Center(0, 190, 440, 70));
        Back(card, Binding.To(g.onFreeCoinsPanelBackClick));
    }
}
