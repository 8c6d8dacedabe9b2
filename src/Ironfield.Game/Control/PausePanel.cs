/*
 * Builds the pause panel in code and ties it to the game's global state. Create makes the canvas
 * and its widgets and wires each widget to a handler that writes to ControlSettings, where the
 * values live; the widgets are only filled from there when the panel opens. Update polls the pause
 * input and calls Open or Resume, a pair that must stay balanced because both change the global
 * time scale and audio pause. Spawn, death and match events keep m_LocalAlive current, and with
 * the touch setting it decides through WantsPointer whether the cursor may be captured.
 */
using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// The desktop's pause panel and pointer policy. Escape (or the gamepad's start button) opens the panel, frees the
/// cursor and holds the game; the panel resumes, changes the control settings (sensitivity, inversion, field of view,
/// volume, touch controls) and quits to the main menu or the desktop. While the local player is alive and the touch
/// controls are off, the game owns the pointer: the cursor is captured at each spawn and again by a click into the
/// window, and freed at death so the career page can be used.
/// </summary>
public sealed class PausePanel : Behaviour
{
    public const string CanvasName = "PausePanel";

    /// <summary>Above every other interface.</summary>
    public const int SortingOrder = 100;

    const int LabelSize = 26;

    static PausePanel? _instance;

    public Canvas? panelCanvas;
    public Slider? sensitivitySlider, fieldOfViewSlider, volumeSlider;
    public Text? sensitivityValue, fieldOfViewValue, volumeValue;
    public Toggle? invertXToggle, invertYToggle, touchToggle;

    bool m_Open;
    /// <summary>
    /// True from a local spawn until the death or the finishing of the match, whichever comes
    /// first.
    /// </summary>
    bool m_LocalAlive;
    /// <summary>
    /// The time scale found by Open, to be put back by Unfreeze; meaningful only while the panel is
    /// open.
    /// </summary>
    float m_TimeScaleBefore = 1f;

    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the very delegates Awake added.
    /// The death handler is a lambda, and a second lambda written at the removal would not equal it
    /// and would leave the panel subscribed.
    /// </summary>
    readonly Action onSpawn;
    readonly Action<Player?> onDeath;
    readonly Action<MatchState> onMatchState;

    public PausePanel()
    {
        onSpawn = LocalPlayerSpawn;
        onDeath = _ => LocalPlayerDeath();
        onMatchState = MatchStateChange;
    }

    /// <summary>
    /// Awake fills the cached reference; the scene search only runs while there is none. The result
    /// is null when the search finds no panel either.
    /// </summary>
    public static PausePanel? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<PausePanel>();
            return _instance;
        }
    }

    public bool isOpen => m_Open;

    protected override void Awake()
    {
        _instance = this;
        EventHelper.onLocalPlayerSpawn += onSpawn;
        EventHelper.onLocalPlayerDeath += onDeath;
        EventHelper.onMatchStateChanged += onMatchState;
    }

    protected override void Start()
    {
        ShowPanel(false);
        ControlSettings.ApplyVolume();
    }

    protected override void OnDestroy()
    {
        EventHelper.onLocalPlayerSpawn -= onSpawn;
        EventHelper.onLocalPlayerDeath -= onDeath;
        EventHelper.onMatchStateChanged -= onMatchState;
        // Time scale and audio pause are global and outlive the panel, so destroying it while open
        // would otherwise leave the next scene frozen and silent.
        if (m_Open) Unfreeze();
        // Clears the reference only if it is still this panel, so a newer one that has registered
        // in Awake meanwhile stays reachable.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Update()
    {
        if (GameInput.Pause(GameInputType.Down))
        {
            if (m_Open) Resume();
            else Open();
            // The press that toggled the panel is all this frame handles, so a mouse release in
            // the same frame is not also taken as a click into the window.
            return;
        }
        // Clicking into the window takes the pointer back; on release, so the click itself fires nothing.
        if (!m_Open && WantsPointer && Cursor.lockState != CursorLockMode.Locked && Input.GetMouseButtonUp(0)) Capture();
    }

    /// <summary>The game plays with a captured cursor now: the player is alive and the touch controls are off.</summary>
    bool WantsPointer => m_LocalAlive && !ControlSettings.touch;

    public void Open()
    {
        // A second call while open would store the time scale of 0 set by the first. With 1
        // stored, then overwritten by 0, Resume would put back 0 and the game would stay frozen.
        if (m_Open) return;
        m_Open = true;
        m_TimeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        Free();
        Refresh();
        ShowPanel(true);
    }

    public void Resume()
    {
        if (!m_Open) return;
        m_Open = false;
        ShowPanel(false);
        Unfreeze();
        // Asked only now because the touch toggle or the player's life may have changed while the
        // panel was open; with touch on or the player dead, the cursor stays free.
        if (WantsPointer) Capture();
    }

    public void QuitToMainMenu()
    {
        // Resume comes first so the next scene starts with time and sound running. It may capture
        // the cursor again, which is why Free has to follow it.
        Resume();
        Free();
        var menu = GameData.Instance.mainMenuScene;
        // Without a scene name the battle simply goes on with the panel closed and the cursor
        // free; a click into the window captures it again if the player is alive.
        if (menu is null || string.IsNullOrEmpty(menu.RealSceneName))
        {
            Log.Warning("No main menu scene is set in the game data; staying in the battle");
            return;
        }
        SceneManager.LoadScene(menu.RealSceneName);
    }

    public void QuitToDesktop()
    {
        Resume();
        Free();
        Application.Quit();
    }

    void Unfreeze()
    {
        Time.timeScale = m_TimeScaleBefore;
        AudioListener.pause = false;
    }

    /// <summary>
    /// Takes the cursor unconditionally, so callers check WantsPointer first.
    /// </summary>
    static void Capture()
    {
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
    }

    static void Free()
    {
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    void LocalPlayerSpawn()
    {
        m_LocalAlive = true;
        // A spawn behind the open panel only sets the flag; Resume then does the capture.
        if (!m_Open && WantsPointer) Capture();
    }

    void LocalPlayerDeath()
    {
        m_LocalAlive = false;
        Free();
    }

    void MatchStateChange(MatchState state)
    {
        if (state != MatchState.Finishing) return;
        // Cleared although the player may still live, so that no click takes the cursor back
        // before the next spawn.
        m_LocalAlive = false;
        Free();
    }

    void ShowPanel(bool shown)
    {
        if (panelCanvas != null) panelCanvas.enabled = shown;
    }

    /// <summary>Puts the stored settings on the widgets without sending them back.</summary>
    void Refresh()
    {
        // The slider shows the horizontal sensitivity alone. As nothing is sent back, a differing
        // vertical value survives opening the panel and is overwritten only when the slider is
        // moved.
        if (sensitivitySlider != null) sensitivitySlider.SetValueWithoutNotify(ControlSettings.Sensitivity.X);
        if (fieldOfViewSlider != null) fieldOfViewSlider.SetValueWithoutNotify(ControlSettings.FieldOfView);
        if (volumeSlider != null) volumeSlider.SetValueWithoutNotify(ControlSettings.Volume);
        if (invertXToggle != null) invertXToggle.SetIsOnWithoutNotify(ControlSettings.invertXAxis);
        if (invertYToggle != null) invertYToggle.SetIsOnWithoutNotify(ControlSettings.invertYAxis);
        if (touchToggle != null) touchToggle.SetIsOnWithoutNotify(ControlSettings.touch);
        ShowValues();
    }

    void ShowValues()
    {
        // The invariant culture keeps the decimal point whatever the system language: a
        // sensitivity of 1.5 reads "1.50", a volume of 0.35 reads "35%".
        var culture = CultureInfo.InvariantCulture;
        if (sensitivityValue != null) sensitivityValue.text = ControlSettings.Sensitivity.X.ToString("0.00", culture);
        if (fieldOfViewValue != null) fieldOfViewValue.text = ControlSettings.FieldOfView.ToString("0", culture) + "°";
        if (volumeValue != null) volumeValue.text = (ControlSettings.Volume * 100f).ToString("0", culture) + "%";
    }

    // ---- widget handlers --------------------------------------------------------------------------

    public void SetSensitivity(float value)
    {
        ControlSettings.Sensitivity = new Vector2(value, value);
        ShowValues();
    }

    public void SetFieldOfView(float value)
    {
        ControlSettings.FieldOfView = value;
        ShowValues();
    }

    public void SetVolume(float value)
    {
        ControlSettings.Volume = value;
        ShowValues();
    }

    public void SetInvertX(bool on) => ControlSettings.invertXAxis = on;

    public void SetInvertY(bool on) => ControlSettings.invertYAxis = on;

    public void SetTouch(bool on) => ControlSettings.touch = on;

    // ---- building ---------------------------------------------------------------------------------

    /// <summary>Makes the panel (hidden) and its pointer policy for the battle scene.</summary>
    public static PausePanel Create()
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, SortingOrder);
        var pause = canvas.gameObject.AddComponent<PausePanel>();
        pause.panelCanvas = canvas;
        var root = canvas.transform;

        var dim = UiFactory.CreateImage(root, "Dim", new Color(0f, 0f, 0f, 0.55f));
        dim.rectTransform.Stretch();

        var panel = UiFactory.CreateImage(root, "Panel", new Color(0.08f, 0.1f, 0.12f, 0.94f));
        panel.cornerRadius = 12f;
        UiFactory.Place(panel.rectTransform, new Vector2(0.5f), Vector2.Zero, new(760, 760));
        var p = panel.transform;

        var title = UiFactory.CreateText(p, "Paused", 60);
        UiFactory.Place(title.rectTransform, new Vector2(0.5f, 1f), new(0, -30), new(700, 70));

        // Rows hang from the panel's top edge and each row helper moves y down for the next:
        // sliders at -130, -200 and -270, toggles at -340, -400 and -460. The buttons are anchored
        // to the bottom edge, so further rows grow towards them.
        float y = -130f;
        pause.sensitivitySlider = SliderRow(p, "Sensitivity", ref y, ControlSettings.MinSensitivity, 3f, out pause.sensitivityValue);
        // Listeners are added after the row is built, so the placeholder value a widget is created
        // with never reaches the settings.
        pause.sensitivitySlider.onValueChanged.AddListener(pause.SetSensitivity);
        pause.fieldOfViewSlider = SliderRow(p, "Field of view", ref y, ControlSettings.MinFieldOfView, ControlSettings.MaxFieldOfView, out pause.fieldOfViewValue);
        // Set before the listener is added, so any rounding it causes is not stored as a choice of
        // the player.
        pause.fieldOfViewSlider.wholeNumbers = true;
        pause.fieldOfViewSlider.onValueChanged.AddListener(pause.SetFieldOfView);
        pause.volumeSlider = SliderRow(p, "Volume", ref y, 0f, 1f, out pause.volumeValue);
        pause.volumeSlider.onValueChanged.AddListener(pause.SetVolume);

        pause.invertXToggle = ToggleRow(p, "Invert horizontal look", ref y);
        pause.invertXToggle.onValueChanged.AddListener(pause.SetInvertX);
        pause.invertYToggle = ToggleRow(p, "Invert vertical look", ref y);
        pause.invertYToggle.onValueChanged.AddListener(pause.SetInvertY);
        pause.touchToggle = ToggleRow(p, "On-screen touch controls", ref y);
        pause.touchToggle.onValueChanged.AddListener(pause.SetTouch);

        var resume = UiFactory.CreateButton(p, "Resume", "Resume");
        UiFactory.Place(resume.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new(0, 150), new(320, UiStyle.ControlHeight));
        resume.onClick.AddListener(pause.Resume);
        Enlarge(resume.gameObject);
        var menu = UiFactory.CreateButton(p, "Quit to menu", "QuitToMenu");
        UiFactory.Place(menu.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new(-170, 60), new(300, UiStyle.ControlHeight));
        menu.onClick.AddListener(pause.QuitToMainMenu);
        Enlarge(menu.gameObject);
        var desktop = UiFactory.CreateButton(p, "Quit to desktop", "QuitToDesktop");
        UiFactory.Place(desktop.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new(170, 60), new(300, UiStyle.ControlHeight));
        desktop.onClick.AddListener(pause.QuitToDesktop);
        Enlarge(desktop.gameObject);

        // Hides the panel at once instead of waiting for Start.
        canvas.enabled = false;
        return pause;
    }

    static Slider SliderRow(Transform parent, string label, ref float y, float min, float max, out Text value)
    {
        RowLabel(parent, label, y);
        // The slider starts at its minimum until Refresh puts the stored value on it.
        var slider = UiFactory.CreateSlider(parent, min, max, min, label);
        UiFactory.Place(slider.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f), new(90, y), new(300, 28));
        value = UiFactory.CreateText(parent, "", LabelSize, TextAnchor.MiddleRight, label + " value");
        UiFactory.Place(value.rectTransform, new Vector2(0.5f, 1f), new(300, y), new(90, 40));
        y -= 70f;
        return slider;
    }

    static Toggle ToggleRow(Transform parent, string label, ref float y)
    {
        var toggle = UiFactory.CreateToggle(parent, label, false, label);
        Enlarge(toggle.gameObject);
        UiFactory.Place(toggle.GetComponent<RectTransform>()!, new Vector2(0.5f, 1f), new(0, y), new(640, 40));
        y -= 60f;
        return toggle;
    }

    static void Enlarge(GameObject widget)
    {
        // Changes only the one text the search returns, and does nothing for a widget without
        // text.
        var text = widget.GetComponentInChildren<Text>();
        if (text != null) text.fontSize = LabelSize;
    }

    static void RowLabel(Transform parent, string label, float y)
    {
        var text = UiFactory.CreateText(parent, label, LabelSize, TextAnchor.MiddleLeft, label + " label");
        UiFactory.Place(text.rectTransform, new Vector2(0.5f, 1f), new(-200, y), new(240, 40));
    }
}
