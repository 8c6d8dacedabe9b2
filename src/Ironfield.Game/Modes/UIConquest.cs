using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Modes;

/// <summary>
/// The conquest score: both teams' points toward the target, the bar that shows them, and the end of the match when
/// a team gets there. Kills and owned flags add to it through <see cref="MatchServices.addConquestScore"/>.
/// </summary>
public sealed class UIConquest : BehaviourBase
{
    /// <summary>The target when the mode's settings give none above zero.</summary>
    public const int DefaultTargetScore = 50;

    const string m_ScoreCenter = " / ";

    static UIConquest? _instance;

    /// <summary>Icons of a flag held by the enemy, by the local team and by nobody.</summary>
    public Sprite? EnemyFlag, MateFlag, NeutralFlag;

    /// <summary>The local team's flag, bar and score text.</summary>
    public Image? mateFlag, mateScoreSlider;
    public Text? mateScoreText;

    /// <summary>The other team's flag, bar and score text.</summary>
    public Image? enemyFlag, enemySocreSlider;
    public Text? enemyScoreText;

    /// <summary>Played when the other team goes ahead.</summary>
    public AudioClip? OnBalanceChange;

    GameModeSettings? m_GameModeSettings;
    int m_EnemyScore, m_MateScore;

    /// <summary>The score that ends the match.</summary>
    public int TargetScore;

    Team m_LeadTeam = Team.None;

    /// <summary>Bar fill per point: one over the target.</summary>
    float _Score;

    bool m_Initialised;

    // Every "score / target" text up to the target, made with the target, so a kill puts no new string on the heap.
    string[] m_ScoreTexts = Array.Empty<string>();
    int m_ScoreTextsTarget = -1;

    /// <summary>Targets above this show their scores with texts made as they come.</summary>
    const int MostScoreTexts = 2000;
    readonly Action<Team, int> m_AddScore;

    public UIConquest() => m_AddScore = AddScore;

    /// <summary>The stored score, or the first one in the loaded scenes; never creates one.</summary>
    public static UIConquest? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<UIConquest>();
            return _instance;
        }
    }

    public int MateScore => m_MateScore;

    public int EnemyScore => m_EnemyScore;

    /// <summary>The other team once it has gone ahead; it stays so for the rest of the match.</summary>
    public Team LeadTeam => m_LeadTeam;

    /// <summary>The bars' fill, 0 to 1.</summary>
    public float MateFill => Math.Clamp(_Score * m_MateScore, 0f, 1f);
    public float EnemyFill => Math.Clamp(_Score * m_EnemyScore, 0f, 1f);

    /// <summary>The points of a side: the local team's or the other's.</summary>
    public int ScoreOf(Team team) => team.InMyTeam() ? m_MateScore : m_EnemyScore;

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MatchServices.addConquestScore = m_AddScore;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (MatchServices.addConquestScore == m_AddScore) MatchServices.addConquestScore = null;
    }

    protected override void Start() => InitData();

    /// <summary>Both scores back to 0, the target from the running mode, the bars empty and the team colours on.</summary>
    public void InitData()
    {
        m_Initialised = true;
        var manager = GameManager.Instance;
        var colour = manager is null ? Color.white : manager.LocalPlayerTeamInfor.TeamColor;
        if (mateFlag != null) mateFlag.color = colour;
        if (mateScoreSlider != null) mateScoreSlider.color = colour;
        if (mateScoreText != null) mateScoreText.color = colour;
        m_MateScore = 0;
        m_EnemyScore = 0;
        m_LeadTeam = Team.None;
        m_GameModeSettings = manager is null ? null : manager.GameModeSettings;
        int goal = m_GameModeSettings is null ? 0 : m_GameModeSettings.GetGoalValue(0);
        if (goal <= 0)
        {
            Log.Warning($"UIConquest: the mode sets no target score above 0 ({goal}); playing to {DefaultTargetScore}");
            goal = DefaultTargetScore;
        }
        TargetScore = goal;
        _Score = 1f / TargetScore;
        ShowScore(mateScoreSlider, mateScoreText, 0);
        ShowScore(enemySocreSlider, enemyScoreText, 0);
    }

    /// <summary>
    /// Adds points to a side and shows them; the first time the other team goes ahead the lead sound plays. A score
    /// that reaches or passes the target ends the match, won when it is the local team's.
    /// </summary>
    public void AddScore(Team team, int points)
    {
        if (team != Team.TeamA && team != Team.TeamB)
        {
            Log.Warning($"UIConquest.AddScore: {points} points for {team}, which is not a side; ignored");
            return;
        }
        if (!m_Initialised) InitData();
        int score;
        bool local = team.InMyTeam();
        if (local)
        {
            score = m_MateScore += points;
            ShowScore(mateScoreSlider, mateScoreText, score);
        }
        else
        {
            score = m_EnemyScore += points;
            if (team != m_LeadTeam && m_EnemyScore > m_MateScore)
            {
                m_LeadTeam = team;
                if (OnBalanceChange is not null) ConquestServices.play2DSound?.Invoke(OnBalanceChange);
            }
            ShowScore(enemySocreSlider, enemyScoreText, score);
        }
        if (score < TargetScore) return;
        var manager = GameManager.Instance;
        if (manager is null) Log.Warning($"UIConquest: {team} reached {score} but there is no match manager to end the match");
        else manager.GameOver(local);
    }

    void ShowScore(Image? bar, Text? text, int score)
    {
        if (bar != null) bar.fillAmount = _Score * score;
        if (text != null) text.text = ScoreText(score);
    }

    string ScoreText(int score)
    {
        if (m_ScoreTextsTarget != TargetScore)
        {
            m_ScoreTextsTarget = TargetScore;
            m_ScoreTexts = new string[Math.Clamp(TargetScore + 1, 0, MostScoreTexts + 1)];
            for (int i = 0; i < m_ScoreTexts.Length; i++) m_ScoreTexts[i] = i + m_ScoreCenter + TargetScore;
        }
        return (uint)score < (uint)m_ScoreTexts.Length ? m_ScoreTexts[score] : score + m_ScoreCenter + TargetScore;
    }
}
