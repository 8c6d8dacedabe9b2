/*
 * Creates one canvas and fills it with every touch control of the battle. Create makes the
 * controller first, because the builders store their widgets in its fields and add its handlers as
 * listeners. The controls go into three groups, player, weapon and vehicle, which the controller
 * later shows and hides as wholes. The builders share the small factories at the end, so each
 * round button has the same parts under the same names. The loadout and skill buttons get no
 * listener here: the controller's Start adds those from the references stored here, so they must
 * be filled in before it runs.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Control;

/// <summary>
/// Builds the on-screen controls of the battle: the move stick on the left, the look drag area over the right part
/// of the screen, the weapon and stance buttons on the right, the loadout buttons at the bottom and the vehicle
/// pedals, steering and exit, all wired to a <see cref="UIInputController"/>. Positions are canvas units of the
/// 1920×1080 reference, measured from the corner each control hangs from.
/// </summary>
public static class TouchControls
{
    public const string CanvasName = "TouchControls";

    /// <summary>Above the match HUD, below menus and the pause panel.</summary>
    public const int SortingOrder = 20;

    /// <summary>
    /// Shared by the round and the rectangular buttons. UIButton brightens it while held, so red
    /// 0.07 becomes 0.07 * 1.6 + 0.1 = 0.212, and the alpha stays at 0.5.
    /// </summary>
    static readonly Color ButtonColor = new(0.07f, 0.09f, 0.11f, 0.5f);
    static readonly Color RimColor = new(1f, 1f, 1f, 0.35f);
    static readonly Color IconColor = new(1f, 1f, 1f, 0.9f);
    /// <summary>
    /// Anchors are fractions of the parent with y upwards, so offsets from a right anchor have
    /// negative x and offsets from a top anchor negative y. On a canvas 1920 wide, (-130, 120) from
    /// BottomRight lies at x 1790, y 120.
    /// </summary>
    static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>Makes the controls and their controller; they show only with the touch setting.</summary>
    public static UIInputController Create()
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, SortingOrder);
        var root = canvas.transform;
        // The controller has to exist before any group is built, since each builder binds
        // listeners to it.
        var c = canvas.gameObject.AddComponent<UIInputController>();
        c.controlsCanvas = canvas;

        // The drag area lies under every button, so a button takes the touches that land on it.
        var dragArea = UiFactory.CreateImage(root, "InputDragUI", Color.clear);
        // Covers the whole canvas. It is invisible but can still take touches, because hit testing
        // goes by raycastTarget and not by the colour.
        dragArea.rectTransform.Stretch();
        var drag = dragArea.gameObject.AddComponent<InputDrag>();
        drag.lookDragOutputEvent.AddListener(v => c.DisposeLookInput(v.X, v.Y));
        // The controller uses this reference to switch the area's raycastTarget on at spawn and
        // off at death.
        c.InputDragUI = dragArea;

        // The groups stay siblings under one root, so each can be faded and blocked without
        // touching the other two.
        c.PlayerInput = Group(root, "PlayerInput");
        c.WeaponInput = Group(root, "WeaponInput");
        c.VehicleInput = Group(root, "VehicleInput");
        BuildPlayerGroup(c, c.PlayerInput.transform);
        BuildWeaponGroup(c, c.WeaponInput.transform);
        BuildVehicleGroup(c, c.VehicleInput.transform);
        return c;
    }

    /// <summary>
    /// Fills the group used on foot. Its buttons use the click output, so their action comes when
    /// the finger lifts, not when it lands.
    /// </summary>
    static void BuildPlayerGroup(UIInputController c, Transform group)
    {
        var stick = Joystick(group);
        stick.joystickOutputEvent.AddListener(v => c.DisposeMoveInput(v.X, v.Y));

        Round(group, "JumpButton", BottomRight, new(-130, 120), 130, TouchIcons.Jump).buttonClickOutputEvent.AddListener(c.DisposeJumpInput);

        // Crouch and prone hang under an object of their own, so the controller can hide just
        // these two in a vehicle while the rest of the player group may be visible.
        var stance = UiFactory.CreateObject("PlayerState", group).GetComponent<RectTransform>()!;
        stance.Stretch();
        c.PlayerState = stance.gameObject;
        Round(stance.transform, "CrouchButton", BottomRight, new(-130, 310), 120, TouchIcons.Crouch).buttonClickOutputEvent.AddListener(c.DisposeCrouchInput);
        Round(stance.transform, "ProneButton", BottomRight, new(-130, 470), 120, TouchIcons.Prone).buttonClickOutputEvent.AddListener(c.DisposeProneInput);

        for (int i = 0; i < 4; i++)
        {
            // Centres fall at x -325, -195, -65 and 65 from the middle of the bottom edge. With a
            // width of 110 and a step of 130, 20 units stay free between neighbours.
            var slot = Pill(group, $"Loadout{i + 1}", Bottom, new(-325 + i * 130, 70), new(110, 76));
            Label(slot.transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30);
            // The position in this list decides the loadout number: Start gives entry i the index
            // i + 1, which must match the label drawn above. Adding slots in another order would
            // make the numbers lie.
            c.loadouts.Add(slot);
        }

        var useVehicle = Round(group, "UseVehicleButton", BottomRight, new(-540, 690), 120, TouchIcons.Vehicle);
        useVehicle.buttonClickOutputEvent.AddListener(c.LocalPlayerEnterVehicle);
        // Hidden until the vehicle trigger event reports a vehicle that can be entered.
        useVehicle.gameObject.SetActive(false);
        c.UseVehicleButton = useVehicle.gameObject;

        // Clear of the kill feed and of the weapon panel, which sit under each other at the top right.
        var view = Round(group, "SwitchViewButton", TopRight, new(-720, -330), 96, TouchIcons.SwitchView);
        view.buttonClickOutputEvent.AddListener(c.DisposeSwitchViewInput);
        c.viewText = Caption(view.transform, GameTextsFirstView, -62f);
        c.SwitchViewButton = view.gameObject;
    }

    // The view text starts on the first-person view.
    static string GameTextsFirstView => Core.GameTexts.FirstView;

    /// <summary>
    /// Fills the weapon group. Fire and grenades listen to the state output because holding them
    /// matters, while the other buttons act once per click.
    /// </summary>
    static void BuildWeaponGroup(UIInputController c, Transform group)
    {
        // The same place and size as the vehicle fire button, which drives the same handler.
        var fire = Round(group, "FireButton", BottomRight, new(-330, 250), 200, TouchIcons.Fire);
        fire.buttonStateOutputEvent.AddListener(c.DisposeFireInput);

        var aim = Round(group, "AimButton", BottomRight, new(-330, 460), 130, TouchIcons.Aim);
        aim.buttonClickOutputEvent.AddListener(c.DisposeAimClickInput);
        c.AimButton = aim.gameObject;
        // Lies exactly on the aim button and is created after it. The controller only switches
        // this one on and off: shown, it covers the aim button, and hidden, it uncovers it.
        var cancel = Round(group, "CancleAimButton", BottomRight, new(-330, 460), 130, TouchIcons.CancelAim);
        cancel.buttonClickOutputEvent.AddListener(c.DisposeCancleAimClickInput);
        cancel.gameObject.SetActive(false);
        c.CancleAimButton = cancel.gameObject;
        // An offset of 0 makes Caption skip its own placement, so the next line positions the text
        // beside the aim button.
        c.aimRatioText = Caption(group, "", 0f, "AimRatio");
        UiFactory.Place(c.aimRatioText.rectTransform, BottomRight, new(-250, 530), new(80, 40));

        var reload = Round(group, "LoadAmmoButton", BottomRight, new(-540, 150), 120, TouchIcons.Reload);
        reload.buttonClickOutputEvent.AddListener(c.DisposeReloadInput);
        c.LoadAmmoButton = reload.gameObject;
        // A translucent disc over the reload button that shrinks as a pie from the top while the
        // weapon reloads.
        var countdown = UiFactory.CreateImage(reload.transform, "LoadCountDown", new Color(1f, 1f, 1f, 0.45f), ProceduralSprites.Disc(128));
        countdown.rectTransform.Stretch();
        countdown.type = Image.ImageType.Filled;
        countdown.fillMethod = Image.FillMethod.Radial360;
        countdown.fillOrigin = (int)Image.Origin360.Top;
        // Empty at the start. The controller reads an amount above 0 as a countdown in progress,
        // so any other starting value would be taken for one.
        countdown.fillAmount = 0f;
        // Off while no reload runs; the countdown routine turns it on at its start and off again
        // at its end.
        countdown.raycastTarget = false;
        c.loadAmmoCountDownImage = countdown;

        var grenade = Round(group, "GrenadesButton", BottomRight, new(-560, 330), 120, TouchIcons.Grenade);
        grenade.buttonStateOutputEvent.AddListener(c.DisposeGrenadesInput);
        c.GrenadesButton = grenade.gameObject;
        c.grenadesText = Caption(grenade.transform, "", -72f, "GrenadesLeft");

        var fireMode = Round(group, "SwitchFireModeButton", BottomRight, new(-520, 500), 100, TouchIcons.FireMode(FireType.Auto));
        fireMode.buttonClickOutputEvent.AddListener(c.DisposeSwitchFireModeInput);
        c.SwitchFireModeButton = fireMode.gameObject;
        // Depends on Round naming its picture child "Icon". Renaming it there breaks this lookup
        // and the one for the skill button.
        c.fireModeIcon = fireMode.transform.Find("Icon")!.gameObject.GetComponent<Image>();
        // The table UpdateFireModeIcon searches; a fire type without an entry would leave the
        // previous picture in place.
        foreach (var type in new[] { FireType.Auto, FireType.Single, FireType.Semi })
            c.fireModeIcons.Add(new FireModeIcon { fireType = type, Icon = TouchIcons.FireMode(type) });

        var skill = Round(group, "SkillButton", BottomRight, new(-760, 210), 120, TouchIcons.Skill);
        // Stored as the button and not as its object, because Start still has to add the click
        // listener, and does so only when skills are allowed.
        c.SkillButton = skill;
        c.SkillIcon = skill.transform.Find("Icon")!.gameObject.GetComponent<Image>();
        // A ring that fills clockwise or back with the charge share, 0 to 1; the controller also
        // colours it, so the white here is only a start value.
        var fill = UiFactory.CreateImage(skill.transform, "SkillFill", Color.white, ProceduralSprites.Ring(128, 10f));
        fill.rectTransform.Stretch();
        fill.type = Image.ImageType.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        c.SkillFillImage = fill;
        c.SkillFiilNumber = Caption(skill.transform, "0%", -74f, "SkillCharge");
        // Hidden until the controller's Start, or a class change of the local player, shows it,
        // both only when skills are allowed.
        skill.gameObject.SetActive(false);
    }

    /// <summary>
    /// Fills the vehicle group. Pedals, steering, handbrake and fire use the state output: true on
    /// press, false on lift, so each works for as long as it is held.
    /// </summary>
    static void BuildVehicleGroup(UIInputController c, Transform group)
    {
        // The right column is the stance column on foot; the fire button sits where the weapon's own does, so a
        // passenger with a drawn weapon sees one fire button.
        Round(group, "VehicleForward", BottomRight, new(-130, 330), 150, TouchIcons.ArrowUp).buttonStateOutputEvent.AddListener(c.DisposeVehicleMoveForward);
        Round(group, "VehicleBack", BottomRight, new(-130, 140), 130, TouchIcons.ArrowDown).buttonStateOutputEvent.AddListener(c.DisposeVehicleMoveBack);
        // Its handler writes the Jump flag, so the handbrake shares its input with the jump
        // button.
        Round(group, "Handbrake", BottomRight, new(-130, 520), 120, TouchIcons.Handbrake).buttonStateOutputEvent.AddListener(c.DisposeCarSkid);
        Round(group, "VehicleFire", BottomRight, new(-330, 250), 200, TouchIcons.Fire).buttonStateOutputEvent.AddListener(c.DisposeFireInput);
        Round(group, "TurnLeft", BottomLeft, new(160, 200), 170, TouchIcons.ArrowLeft).buttonStateOutputEvent.AddListener(c.DisposeVehicleTurnToLeft);
        Round(group, "TurnRight", BottomLeft, new(380, 200), 170, TouchIcons.ArrowRight).buttonStateOutputEvent.AddListener(c.DisposeVehicleTurnToRight);
        // Left of the weapon panel, which moves up under the kill feed while these controls show.
        var exit = Round(group, "ExitVehicleButton", TopRight, new(-520, -330), 110, TouchIcons.ExitVehicle);
        // A click and not a state, so one press and lift asks to leave just once.
        exit.buttonClickOutputEvent.AddListener(c.LocalPlayerExitVehicl);
        c.VehicleTipText = Caption(group, "", 0f, "VehicleSeats");
        UiFactory.Place(c.VehicleTipText.rectTransform, TopRight, new(-450, -420), new(140, 44));
        c.VehicleTipText.fontSize = 30;
    }

    // ---- pieces -----------------------------------------------------------------------------------

    static CanvasGroup Group(Transform parent, string name)
    {
        // The group object fills its parent, so the anchors of its children still mean the corners
        // of the canvas. The CanvasGroup gives the controller one alpha and one raycast switch for
        // all of them.
        var go = UiFactory.CreateObject(name, parent);
        go.GetComponent<RectTransform>()!.Stretch();
        return go.AddComponent<CanvasGroup>();
    }

    static UIJoystick Joystick(Transform parent)
    {
        var container = UiFactory.CreateImage(parent, "MoveJoystick", new Color(0.07f, 0.09f, 0.11f, 0.3f), ProceduralSprites.Disc(256));
        UiFactory.Place(container.rectTransform, BottomLeft, new(110, 110), new(320, 320));
        container.rectTransform.pivot = new Vector2(0.5f);
        // With the pivot in the middle the position names the centre: 110 + 320 / 2 = 270 keeps
        // the margin of 110 to both edges. Change the size or the margin and this number must
        // follow.
        container.rectTransform.anchoredPosition = new Vector2(270, 270);
        var rim = UiFactory.CreateImage(container.transform, "Rim", RimColor, ProceduralSprites.Ring(256, 8f));
        rim.rectTransform.Stretch();
        // Rim and handle ignore touches, so the container under them, which carries the joystick,
        // is what gets hit.
        rim.raycastTarget = false;
        var handle = UiFactory.CreateImage(container.transform, "Handle", new Color(1f, 1f, 1f, 0.55f), ProceduralSprites.Disc(128));
        UiFactory.Place(handle.rectTransform, new Vector2(0.5f), Vector2.Zero, new(130, 130));
        handle.raycastTarget = false;
        var stick = container.gameObject.AddComponent<UIJoystick>();
        stick.containerRect = container.rectTransform;
        stick.handleRect = handle.rectTransform;
        stick.joystickRange = 110f;
        stick.downDragMove = true;
        return stick;
    }

    /// <summary>A round button: a dark disc with a light rim and a white picture.</summary>
    static UIButton Round(Transform parent, string name, Vector2 anchor, Vector2 centre, float size, Sprite icon)
    {
        var disc = UiFactory.CreateImage(parent, name, ButtonColor, ProceduralSprites.Disc(128));
        UiFactory.Place(disc.rectTransform, anchor, centre, new(size, size));
        // Moves the pivot to the middle so that the offset given by the caller is the button's
        // centre, whatever corner it hangs from.
        disc.rectTransform.pivot = new Vector2(0.5f);
        var rim = UiFactory.CreateImage(disc.transform, "Rim", RimColor, ProceduralSprites.Ring(128, 5f));
        rim.rectTransform.Stretch();
        rim.raycastTarget = false;
        var picture = UiFactory.CreateImage(disc.transform, "Icon", IconColor, icon);
        // The picture takes 55% of the button, so a button of 200 gets a picture of 110.
        UiFactory.Place(picture.rectTransform, new Vector2(0.5f), Vector2.Zero, new(size * 0.55f, size * 0.55f));
        picture.raycastTarget = false;
        var button = disc.gameObject.AddComponent<UIButton>();
        // Only the disc brightens on a press; rim and picture keep their colours.
        button.targetGraphic = disc;
        return button;
    }

    /// <summary>A rounded rectangular button without a picture (the loadout slots carry a number).</summary>
    static UIButton Pill(Transform parent, string name, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var background = UiFactory.CreateImage(parent, name, ButtonColor);
        background.cornerRadius = 14f;
        UiFactory.Place(background.rectTransform, anchor, centre, size);
        background.rectTransform.pivot = new Vector2(0.5f);
        var button = background.gameObject.AddComponent<UIButton>();
        button.targetGraphic = background;
        return button;
    }

    static void Label(Transform parent, string text, int size) => UiFactory.CreateText(parent, text, size);

    /// <summary>A small text under (negative offset) or over a button, or free for the caller to place.</summary>
    static Text Caption(Transform parent, string text, float offsetY, string name = "Caption")
    {
        var t = UiFactory.CreateText(parent, text, 24);
        t.gameObject.name = name;
        // Zero means "not placed here", so a caption meant for the exact centre needs its own
        // Place call.
        if (offsetY != 0f) UiFactory.Place(t.rectTransform, new Vector2(0.5f), new Vector2(0f, offsetY), new(160, 34));
        return t;
    }
}
