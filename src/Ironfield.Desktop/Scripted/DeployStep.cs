using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Frontend;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Joins the battle as a player does after the overview flight: waits for the career page to have faded in, clicks
/// the career's card, clicks the deploy button, and ends once the soldier stands on the ground and has had a moment
/// to settle. Where no interface pass routes the pointer (a headless battle), it presses the page's buttons through
/// the page's own <see cref="UIChoiceCareer.DeployAs"/> instead of clicking.
/// </summary>
internal sealed class DeployStep : DemoStep
{
    /// <summary>A page this opaque has finished fading in and can be read.</summary>
    const float PageVisible = 0.99f;

    /// <summary>The weapon is drawn and the view has come to rest by then.</summary>
    const float SettleSeconds = 1f;

    enum Stage { WaitForPage, ChooseCareer, Deploy, Land }

    readonly PlayerClass career;
    readonly bool byPointer;
    readonly PointerClick click = new();
    Stage stage;
    float landedAt = -1f;

    /// <param name="byPointer">Click the page with the pointer; false presses its buttons directly.</param>
    public DeployStep(PlayerClass career, bool byPointer = true)
    {
        this.career = career;
        this.byPointer = byPointer;
    }

    public override string Describe() => stage switch
    {
        Stage.WaitForPage => "wait for the career page after the overview flight",
        Stage.ChooseCareer => $"click the {career} card",
        Stage.Deploy => "click the deploy button",
        _ => $"deploy as {career} and land",
    };

    public override bool Play(ScriptedInput hands, float elapsed)
    {
        var page = EngineObject.FindFirstObjectByType<UIChoiceCareer>();
        switch (stage)
        {
            case Stage.WaitForPage:
                if (page == null || !page.IsShown || page.canvasGroup == null || page.canvasGroup.alpha < PageVisible) return false;
                int card = (int)career - 1;
                if (card < 0 || card >= page.ChoiceCareerButtons.Count || page.ChoiceCareerButtons[card] == null)
                {
                    Failure = $"the career page has no card for {career}";
                    return false;
                }
                if (!byPointer)
                {
                    if (!page.DeployAs(career)) Failure = $"the career page would not deploy {career}";
                    stage = Stage.Land;
                    return false;
                }
                click.Begin();
                stage = Stage.ChooseCareer;
                return false;
            case Stage.ChooseCareer:
                if (!Click(hands, page, page?.ChoiceCareerButtons[(int)career - 1])) return false;
                if (page!.Chosen != career)
                {
                    Failure = $"clicking the {career} card chose {page.Chosen}";
                    return false;
                }
                click.Begin();
                stage = Stage.Deploy;
                return false;
            case Stage.Deploy:
                if (page?.SpawnButton is { interactable: false })
                {
                    Failure = $"the deploy button is not available for {career}";
                    return false;
                }
                if (!Click(hands, page, page?.SpawnButton)) return false;
                stage = Stage.Land;
                return false;
            default:
                if (DemoWorld.LocalPlayer is null) return false;
                if (landedAt < 0f) landedAt = elapsed;
                return elapsed - landedAt >= SettleSeconds;
        }
    }

    /// <summary>Plays the click on the page's button; a page or button gone meanwhile fails the step.</summary>
    bool Click(ScriptedInput hands, UIChoiceCareer? page, Button? button)
    {
        var rect = button != null ? button.GetComponent<RectTransform>() : null;
        if (page == null || rect == null)
        {
            Failure = "the career page went away during the click";
            return false;
        }
        return click.Play(hands, rect);
    }
}
