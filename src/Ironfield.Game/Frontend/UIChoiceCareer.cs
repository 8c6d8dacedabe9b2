using System.Globalization;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tweening;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Frontend;

/// <summary>
/// The career page that opens before the local player goes in, at the start of the match and after every respawn
/// wait: one button per career, the deploy button, and a notice for a career still locked. The page keeps the last
/// choice while it is closed; the career chosen last in an earlier match is chosen again at the first opening.
/// </summary>
public sealed class UIChoiceCareer : Behaviour
{
    /// <summary>The progress of a locked career: steps earned, steps it costs.</summary>
    public const string ProgressFormat = "进度：{0}/{1}";

    const float FadeSeconds = 0.5f;

    /// <summary>The button at index i stands for the career whose value is i + 1.</summary>
    public List<Button> ChoiceCareerButtons = new();

    public Button? SpawnButton;

    /// <summary>One of these plays on every career click.</summary>
    public List<AudioClip> SelectAudios = new();

    public CanvasGroup? canvasGroup;

    /// <summary>Shown while the chosen career is locked, with its progress in <see cref="ADCount"/>.</summary>
    public GameObject? ADButton;

    public Text? ADCount;

    readonly List<RawImage?> m_ImageCareerSelectList = new();
    int m_LastSelect;
    bool m_Shown;
    bool m_Started;

    readonly Action<bool> m_OnPage;
    readonly Action<MatchState> m_OnMatchState;

    public UIChoiceCareer()
    {
        m_OnPage = ShowPage;
        m_OnMatchState = MatchStateChange;
    }

    /// <summary>The page is open and takes clicks.</summary>
    public bool IsShown => m_Shown;

    /// <summary>The career chosen now; <see cref="PlayerClass.None"/> before the first choice.</summary>
    public PlayerClass Chosen { get; private set; }

    protected override void Start()
    {
        if (SpawnButton != null)
        {
            SpawnButton.interactable = false;
            SpawnButton.onClick.AddListener(OnClickRespawn);
        }
        if (ADButton != null) ADButton.SetActive(false);
        ShowPage(false);
        for (int i = 0; i < ChoiceCareerButtons.Count; i++)
        {
            var button = ChoiceCareerButtons[i];
            int career = i + 1;
            RawImage? highlight = null;
            if (button != null)
            {
                button.onClick.AddListener(() => OnClickChoiceCareer(career));
                highlight = button.GetComponentInChildren<RawImage>(true);
                if (highlight != null) highlight.enabled = false;
            }
            m_ImageCareerSelectList.Add(highlight);
        }
        EventHelper.onSetRespawnSelectPage += m_OnPage;
        EventHelper.onMatchStateChanged += m_OnMatchState;
        m_Started = true;
    }

    protected override void OnDestroy()
    {
        if (!m_Started) return;
        EventHelper.onSetRespawnSelectPage -= m_OnPage;
        EventHelper.onMatchStateChanged -= m_OnMatchState;
        m_Started = false;
    }

    /// <summary>Opens the page with a short fade, or closes it at once.</summary>
    public void ShowPage(bool show)
    {
        m_Shown = show;
        var group = canvasGroup;
        if (group == null) return;
        Tween.Kill(group);
        group.blocksRaycasts = show;
        group.interactable = show;
        if (!show)
        {
            group.alpha = 0f;
            return;
        }
        group.alpha = 0f;
        Tween.To(() => group.alpha, a => group.alpha = a, 1f, FadeSeconds).SetTarget(group);
        var remembered = CareerStore.Current.LastCareer;
        if (Chosen == PlayerClass.None && IsCareer(remembered)) Choose((int)remembered);
    }

    /// <summary>A click on the button of <paramref name="career"/> (1 to 6).</summary>
    public void OnClickChoiceCareer(int career)
    {
        if (SelectAudios.Count > 0)
        {
            var audio = AudioManager.Instance;
            if (audio != null) audio.PlayerTwoDAudioClip(SelectAudios[Rand.Range(0, SelectAudios.Count)]);
        }
        Choose(career);
    }

    void Choose(int career)
    {
        var manager = GameManager.Instance;
        if (manager is not null) manager.LocalPlayerClass = (PlayerClass)career;
        Chosen = (PlayerClass)career;
        Highlight(m_LastSelect, false);
        m_LastSelect = career - 1;
        Highlight(m_LastSelect, true);
        ShowLockState(GetCareerLockState((PlayerClass)career));
    }

    void Highlight(int index, bool on)
    {
        if (index < 0 || index >= m_ImageCareerSelectList.Count) return;
        var image = m_ImageCareerSelectList[index];
        if (image != null) image.enabled = on;
    }

    void ShowLockState(bool unlocked)
    {
        if (SpawnButton != null) SpawnButton.interactable = unlocked;
        if (ADButton != null) ADButton.SetActive(!unlocked);
    }

    /// <summary>
    /// Whether the career is unlocked, writing its progress into the notice on the way; false for anything that is
    /// not one of the six careers.
    /// </summary>
    public bool GetCareerLockState(PlayerClass career)
    {
        if (!IsCareer(career)) return false;
        var store = CareerStore.Current;
        int progress = store.UnlockProgress(career), price = store.Price(career);
        if (ADCount != null) ADCount.text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, progress, price);
        return progress >= price;
    }

    static bool IsCareer(PlayerClass career) => career is >= PlayerClass.Captain and <= PlayerClass.Recon;

    /// <summary>Deploy: the page closes, the player goes in at the chosen spawn point, and the career is remembered.</summary>
    public void OnClickRespawn()
    {
        EventHelper.DispatchSelectCareer(false);
        var manager = GameManager.Instance;
        if (manager is not null) manager.SpawnPlayerSelect();
        MatchServices.Report(Chosen + "_GameEnter");
        CareerStore.Current.LastCareer = Chosen;
    }

    /// <summary>
    /// Chooses <paramref name="career"/> as a click on its button would and deploys, as the deploy button would;
    /// false, doing nothing, while the page is closed or when the career is locked.
    /// </summary>
    public bool DeployAs(PlayerClass career)
    {
        if (!m_Shown || !IsCareer(career)) return false;
        OnClickChoiceCareer((int)career);
        if (SpawnButton != null && !SpawnButton.interactable) return false;
        OnClickRespawn();
        return true;
    }

    /// <summary>The page closes when the match ends.</summary>
    public void MatchStateChange(MatchState state)
    {
        if (state == MatchState.Finishing) EventHelper.DispatchSelectCareer(false);
    }
}
