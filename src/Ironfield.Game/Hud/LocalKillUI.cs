using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Engine.Tweening;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// One kill notice of the local player: the victim's name, its share of the damage, and for a head shot the
/// head-shot group with an arrow that lands from three times its size. As a single notice it grows and fades in
/// over 0.25 s, stays 1.5 s, shrinks and fades out over 0.25 s, then switches off and reports; as a list notice it
/// fades in over 1 s and, 2.5 s after it appeared, fades out quickly and stays transparent.
/// </summary>
public sealed class LocalKillUI : BehaviourBase
{
    public const float InSeconds = 0.25f, OutSeconds = 0.25f;
    public const float ListInSeconds = 1f, ListHoldSeconds = 2.5f, ListFadeRate = 5f;

    /// <summary>Share of the show time the head-shot arrow takes to land.</summary>
    const float ArrowShare = 0.3f;
    const float ArrowStartScale = 3f;

    public Text? NameText, DamageCount;

    /// <summary>Says what the notice is for: a kill or an assist.</summary>
    public Text? TitleText;
    public CanvasGroup? headShoot;
    public Transform? arrow;
    public CanvasGroup? Alpha;

    enum Phase { Idle, Single, List }

    Phase m_Phase;
    float m_Elapsed, m_ShowTime;
    bool m_HeadShot, m_ListFading;
    Action? m_Done;

    /// <summary>The notice is running (a single notice until it reports, a list notice until it is transparent).</summary>
    public bool IsShowing => m_Phase != Phase.Idle;

    /// <summary>
    /// Starts a single notice that lasts <paramref name="showTime"/> between its fades; <paramref name="done"/> is called
    /// when it has switched itself off.
    /// </summary>
    public void InitIndividual(KillInfo info, float showTime, Action? done)
    {
        Fill(info);
        m_Phase = Phase.Single;
        m_ShowTime = showTime;
        m_Done = done;
        Begin();
        SetLook(0f, 0f);
    }

    /// <summary>Starts a list notice.</summary>
    public void InitList(KillInfo info)
    {
        Fill(info);
        m_Phase = Phase.List;
        m_ListFading = false;
        m_Done = null;
        Begin();
        SetLook(0f, 1f);
    }

    void Fill(KillInfo info)
    {
        if (NameText != null) NameText.SetLiteral(info.Killed);
        if (TitleText != null) TitleText.text = (info.isAssist ? GameTexts.Assist : GameTexts.KilledEnemy).ToUpperInvariant();
        if (DamageCount != null) DamageCount.SetLiteral(info.damageCount);
        m_HeadShot = info.byHeadShot;
        if (headShoot != null) headShoot.alpha = m_HeadShot ? 1f : 0f;
    }

    void Begin()
    {
        m_Elapsed = 0f;
        gameObject.SetActive(true);
        if (arrow != null) arrow.localScale = new Vector3(m_HeadShot ? ArrowStartScale : 1f);
    }

    public override void OnUpdate()
    {
        if (m_Phase == Phase.Idle) return;
        m_Elapsed += Time.deltaTime;
        if (m_Phase == Phase.Single) StepSingle();
        else StepList();
    }

    void StepSingle()
    {
        float t = m_Elapsed;
        if (m_HeadShot && arrow != null)
        {
            float landing = ArrowShare * m_ShowTime;
            float k = landing > 0f ? Math.Clamp(t / landing, 0f, 1f) : 1f;
            arrow.localScale = new Vector3(MathEx.Lerp(ArrowStartScale, 1f, Easing.Evaluate(Ease.InExpo, k)));
        }
        float outStart = InSeconds + m_ShowTime;
        if (t < InSeconds)
        {
            float k = t / InSeconds;
            SetLook(k, k);
        }
        else if (t < outStart)
        {
            SetLook(1f, 1f);
        }
        else if (t < outStart + OutSeconds)
        {
            float k = 1f - (t - outStart) / OutSeconds;
            SetLook(k, k);
        }
        else
        {
            m_Phase = Phase.Idle;
            gameObject.SetActive(false);
            var done = m_Done;
            m_Done = null;
            done?.Invoke();
        }
    }

    void StepList()
    {
        if (Alpha == null) return;
        if (!m_ListFading)
        {
            Alpha.alpha = Math.Min(1f, m_Elapsed / ListInSeconds);
            if (m_Elapsed >= ListHoldSeconds) m_ListFading = true;
            return;
        }
        Alpha.alpha -= ListFadeRate * Time.deltaTime;
        if (Alpha.alpha <= 0f) m_Phase = Phase.Idle;
    }

    void SetLook(float opacity, float scale)
    {
        if (Alpha != null) Alpha.alpha = opacity;
        transform.localScale = new Vector3(scale, scale, 1f);
    }
}
