using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Gameplay;

/// <summary>The HUD: dashboard buttons, the fuel gauge, the minimap and the four driving layouts.</summary>
internal sealed partial class GameplayScreens
{
    private void BuildDashboardButtons(SceneObject hud)
    {
        var column = _ui.Group(hud, "Dashboard", UiKit.At(1f, 0.5f, -70, -10, 110, 380));
        var headLights = Button(column, "HeadLights", null, UiKit.Center(0, -135, 76, 76), Theme.Panel, Icons.HeadLight, true, Binding.To(_gm.TurnOnAndOffHeadLights));
        _gm.HeadLightbutton = headLights.SceneObject;
        _gm.HeadLightbutton.GetComponent<Image>()!.Color = Color.White;

        var horn = _ui.Button(column, "Horn", null, UiKit.Center(0, -45, 76, 76), Theme.Panel, Icons.Horn);
        horn.OnPress.Bind(Binding.To(_gm.playHorn));
        horn.OnRelease.Bind(Binding.To(_gm.stopHorn));

        // The switch runs before the tick handler, which plays the tick when the switch has just
        // turned the left indicator on and stops it otherwise.
        Button Indicator(string name, float x, Texture icon, DashboardButtonKind kind)
        {
            var indicator = new DashboardButton { Kind = kind };
            var button = Button(column, name, null, UiKit.Center(x, 45, 52, 70), Theme.Panel, icon, true, Binding.To(indicator.Switch), Binding.To(_gm.sound));
            _b.Add(button.SceneObject, indicator);
            return button;
        }

        var left = Indicator("IndicatorLeft", -26, Icons.ArrowLeft, DashboardButtonKind.LeftIndicator);
        var right = Indicator("IndicatorRight", 30, Icons.ArrowRight, DashboardButtonKind.RightIndicator);
        _b.Add<KeyShortcuts>(column).Set(
            (InputAction.Headlights, headLights), (InputAction.Horn, horn), (InputAction.IndicatorLeft, left), (InputAction.IndicatorRight, right));

        var radio = _ui.Group(column, "Radio", UiKit.Center(0, 135, 90, 76));
        var radioOn = Button(radio, "RadioOn", null, UiKit.Center(-26, 0, 52, 70), Theme.Good, Icons.Radio, true, Binding.To(_gm.radio_on));
        var radioOff = Button(radio, "RadioOff", null, UiKit.Center(30, 0, 52, 70), Theme.Bad, Icons.SoundOff, true, Binding.To(_gm.radi0_off));
        CompactRow(column, radio, (headLights, -140), (horn, -84), (left, -28), (right, 28), (radioOn, -28), (radioOff, 28));

        // The indicator lamps of the dashboard, lit by the vehicle's blink.
        var lamps = _ui.Group(hud, "IndicatorLamps", UiKit.At(0.5f, 1f, 0, -190, 200, 40));
        var lampLeft = _ui.Picture(lamps, "Left", UiKit.Center(-70, 0, 40, 40), Icons.ArrowLeft, new Color(0.3f, 0.2f, 0.08f, 1f));
        var lampRight = _ui.Picture(lamps, "Right", UiKit.Center(70, 0, 40, 40), Icons.ArrowRight, new Color(0.3f, 0.2f, 0.08f, 1f));
        _b.Add<IndicatorLamp>(lampLeft, l => { l.Side = IndicatorSide.Left; l.Image = lampLeft.GetComponent<Image>(); });
        _b.Add<IndicatorLamp>(lampRight, l => { l.Side = IndicatorSide.Right; l.Image = lampRight.GetComponent<Image>(); });
        _b.Add<Dashboard>(lamps, d =>
        {
            d.LeftIndicatorImage = lampLeft.GetComponent<Image>();
            d.RightIndicatorImage = lampRight.GetComponent<Image>();
        });

        _gm.INDICATER_sound = _b.Object("IndicatorSound", hud, active: false);
        var speed = _ui.Box(hud, "Speedometer", UiKit.At(0.5f, 1f, 0, -120, 220, 90), Theme.Panel, 24f);
        var speedLabel = _ui.Label(speed, "Speed", "0", UiKit.Center(-20, -8, 140, 60), 48f, Theme.Text);
        var unit = _ui.Label(speed, "Unit", "km/h", UiKit.Center(-20, 28, 140, 24), 20f, Theme.TextDim);
        var gear = _ui.Label(speed, "Gear", "1", UiKit.Center(75, 0, 50, 60), 40f, Theme.Yellow);
        _b.Add<Speedometer>(speed, s =>
        {
            s.Speed = speedLabel;
            s.Gear = gear;
        });
        _ = unit;
    }

    /// <summary>
    /// The dashboard's row while the pedals have stepped aside: small buttons at the bottom right,
    /// low enough that none covers the middle of a layout's pedal or arrow (where keys press them).
    /// </summary>
    private void CompactRow(SceneObject column, SceneObject radio, params (Button Button, float X)[] buttons)
    {
        const float Side = 48f;
        _dashboard = _b.Add<CompactDashboard>(column);
        _dashboard.Add(column.GetComponent<RectTransform>()!, UiKit.At(1f, 1f, -190, -40, 340, 56));
        _dashboard.Add(radio.GetComponent<RectTransform>()!, UiKit.Center(112, 0, 104, Side));
        foreach (var (button, x) in buttons)
        {
            _dashboard.Add(button.GetComponent<RectTransform>()!, UiKit.Center(x, 0, Side, Side));
            if (button.SceneObject.Find("Icon")?.GetComponent<RectTransform>() is { } icon)
            {
                _dashboard.Add(icon, UiKit.Center(0, 0, Side * 0.62f, Side * 0.62f));
            }
        }
    }

    private FuelUi BuildFuelGauge(SceneObject hud)
    {
        var pill = _ui.Box(hud, "Fuel", UiKit.At(0f, 0f, 140, 300, 240, 46), Theme.Panel, 23f);
        _ui.Picture(pill, "Icon", UiKit.At(0f, 0.5f, 26, 0, 34, 34), Icons.FuelPump);
        _ui.Box(pill, "Track", UiKit.At(0f, 0.5f, 135, 0, 170, 18), Theme.PanelLight, 9f);
        var gauge = _ui.Box(pill, "Gauge", UiKit.At(0f, 0.5f, 135, 0, 170, 18), Color.FromBytes(14, 226, 0), 9f);
        var image = gauge.GetComponent<Image>()!;
        image.Fill = FillMethod.Horizontal;
        image.RaycastTarget = false;

        var (warning, warningCard) = _ui.Dialog(_canvas, "LowFuel", 520, 150);
        warning.GetComponent<Image>()!.Color = Color.Clear;
        warning.GetComponent<Image>()!.RaycastTarget = false;
        warningCard.GetComponent<RectTransform>()!.Position = new Vector2(0, -200);
        _ui.Label(warningCard, "Text", "Fuel is low! Find a pump.", UiKit.Center(0, 0, 480, 60), 34f, Theme.Yellow);

        var (panel, card) = _ui.Dialog(_canvas, "FuelPanel", 700, 420, title: "Fill up?");
        _b.Add<SidePannal>(panel);

        // The shade stops the pedals and the dashboard, so the rest of the tank cannot burn on
        // a frozen taxi. The panel has no way to close it but a fill: a player who cannot pay,
        // with no video to be had, still has the pause button (and from there the menu), which
        // sits over the shade where the HUD's own is.
        PauseButton(panel);
        _ui.Label(card, "Text", "A full tank costs", UiKit.Center(-60, -60, 360, 50), 32f, Theme.Text);
        var price = _ui.Label(card, "Price", "0", UiKit.Center(170, -60, 140, 50), 40f, Theme.Yellow);
        _ui.Picture(card, "Coin", UiKit.Center(260, -60, 48, 48), Icons.Coin);
        _ui.Box(card, "RefillTrack", UiKit.Center(0, 20, 560, 24), Theme.PanelLight, 12f);
        var bar = _ui.Box(card, "RefillBar", UiKit.Center(0, 20, 560, 24), Theme.Good, 12f);
        var barImage = bar.GetComponent<Image>()!;
        barImage.Fill = FillMethod.Horizontal;
        barImage.FillAmount = 0f;
        Button(card, "Pay", "Pay", UiKit.Center(-150, 120, 240, 76), Theme.Yellow, Icons.Coin, true, Binding.To(_gm.RefillBtnClick));
        _widgets.Rewarded(card, _canvas, "WatchVideo", "Free fill", UiKit.Center(150, 120, 260, 76), 3);

        var (cannotPay, cannotPayCard) = _ui.Dialog(_canvas, "CannotPay", 560, 200);
        _ui.Label(cannotPayCard, "Text", "Not enough coins for a full tank.", UiKit.Center(0, 0, 520, 80), 30f, Theme.Bad, wrap: true);
        _gm.wariningPAnnal = cannotPay;
        return new FuelUi(gauge, warning, panel, bar, price);
    }

    /// <summary>
    /// The four layouts: arrow buttons on the left or the right, or a steering wheel on the left
    /// or the right, each with its pedals on the other side; their 14 controls in the order the
    /// controller assigns them.
    /// </summary>
    public void BuildControls()
    {
        var controls = _ui.Group(_gm.driveControls!, "Controls");
        _gm.canvas = controls;
        _b.Add<OnScreenInput>(controls);
        _b.Add<UiGroup>(controls);
        var presence = _b.Add<TouchControlsPresence>(controls);
        presence.Watched.Add(controls);
        if (_dashboard is not null)
        {
            presence.Watched.Add(_dashboard.SceneObject);
            _dashboard.Presence = presence;
        }

        var entries = new List<SceneObject>();
        SceneObject Layout(string name) => _ui.Group(controls, name, active: false);

        Button Pedal(SceneObject layout, string name, Texture icon, float side, float x, bool accelerator)
        {
            var pedal = _ui.Button(layout, name, null, UiKit.At(side < 0 ? 0f : 1f, 1f, x, -110, 120, 160), new Color(1f, 1f, 1f, 0.2f), icon);
            pedal.SkipFocus = true;
            pedal.HintAction = accelerator ? InputAction.Accelerate : InputAction.Brake;
            if (accelerator)
            {
                // Whichever taxi is driven, the fuel model's handlers act on it.
                var fuel = _gm.carToPlay.Length > 0 ? _gm.carToPlay[0].GetComponent<carRigidBody>() : null;
                if (fuel is not null)
                {
                    pedal.OnPress.Bind(Binding.To(fuel.reduceDrag));
                    pedal.OnRelease.Bind(Binding.To(fuel.IncreaseDrag));
                }
            }

            entries.Add(pedal.SceneObject);
            return pedal;
        }

        void Arrow(SceneObject layout, string name, Texture icon, float side, float x)
        {
            var arrow = _ui.Button(layout, name, null, UiKit.At(side < 0 ? 0f : 1f, 1f, x, -100, 130, 130), new Color(1f, 1f, 1f, 0.2f), icon);
            arrow.SkipFocus = true;
            arrow.HintAction = name == "Right" ? InputAction.SteerRight : InputAction.SteerLeft;
            entries.Add(arrow.SceneObject);
        }

        void Wheel(SceneObject layout, float side)
        {
            var wheel = _ui.Picture(layout, "Wheel", UiKit.At(side < 0 ? 0f : 1f, 1f, side < 0 ? 170 : -170, -150, 240, 240), Icons.SteeringWheel, new Color(1f, 1f, 1f, 0.75f));
            wheel.GetComponent<Image>()!.RaycastTarget = true;
            _b.Add<SteeringWheelControl>(wheel);
            entries.Add(wheel);
        }

        // Entries 0-3: arrows on the left, pedals on the right.
        _gm.controllableButtonsLeft = Layout("ButtonsLeft");
        Pedal(_gm.controllableButtonsLeft, "Accelerator", Icons.Accelerator, 1, -90, true);
        Pedal(_gm.controllableButtonsLeft, "Brake", Icons.Brake, 1, -230, false);
        Arrow(_gm.controllableButtonsLeft, "Right", Icons.ArrowRight, -1, 240);
        Arrow(_gm.controllableButtonsLeft, "Left", Icons.ArrowLeft, -1, 90);

        // Entries 4-7: arrows on the right, pedals on the left.
        _gm.controllableButtonsRight = Layout("ButtonsRight");
        Pedal(_gm.controllableButtonsRight, "Accelerator", Icons.Accelerator, -1, 230, true);
        Pedal(_gm.controllableButtonsRight, "Brake", Icons.Brake, -1, 90, false);
        Arrow(_gm.controllableButtonsRight, "Right", Icons.ArrowRight, 1, -90);
        Arrow(_gm.controllableButtonsRight, "Left", Icons.ArrowLeft, 1, -240);

        // Entries 8-10 and 11-13: a wheel with pedals on the other side.
        _gm.steeringModeLeft = Layout("WheelLeft");
        Pedal(_gm.steeringModeLeft, "Accelerator", Icons.Accelerator, 1, -90, true);
        Pedal(_gm.steeringModeLeft, "Brake", Icons.Brake, 1, -230, false);
        Wheel(_gm.steeringModeLeft, -1);
        _gm.steeringModeRight = Layout("WheelRight");
        Pedal(_gm.steeringModeRight, "Accelerator", Icons.Accelerator, -1, 230, true);
        Pedal(_gm.steeringModeRight, "Brake", Icons.Brake, -1, 90, false);
        Wheel(_gm.steeringModeRight, 1);
        _gm.controllableButtonsToAssign = entries.ToArray();
    }
}
