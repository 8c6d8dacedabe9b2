using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Ai;

/// <summary>
/// Gives a bot the parts its controller works with, where the bot's template did not author them: the navigation
/// agent, the weapon handler in the weapon hand, the animation driver, the look, aim and body solvers on the figure,
/// the soldier's and the weapon's sound sources, footsteps and the reference hub. Runs when the controller wakes,
/// after the template has built the figure.
/// </summary>
public static class AIBotAssembly
{
    /// <summary>The navigation agent's body radius: a soldier's shoulders.</summary>
    const float AgentRadius = 0.35f;

    static FootStepsLibrary? stepSounds;

    public static void Complete(AIController bot)
    {
        var go = bot.gameObject;
        var animator = go.GetComponentInChildren<Animator>(true);
        var model = animator != null ? animator.gameObject : go;
        var health = go.GetComponent<AIHealth>();

        var agent = bot.navAgent;
        if (agent == null)
        {
            agent = go.GetComponent<NavMeshAgent>();
            if (agent == null)
            {
                agent = go.AddComponent<NavMeshAgent>();
                agent.radius = AgentRadius;
                agent.speed = bot.soldierSettings.walkSpeed;
            }
            bot.navAgent = agent;
        }
        agent.updateRotation = false;

        var hand = Bone(animator, SoldierRig.WeaponSocket);
        var chest = Bone(animator, SoldierRig.Chest);
        if (bot.lookAtSolver == null)
        {
            var look = Part<AILookAtSolver>(model);
            look.spine = Bone(animator, SoldierRig.Spine);
            look.head = Bone(animator, SoldierRig.Head);
            bot.lookAtSolver = look;
        }
        if (bot.fullBodySolver == null)
        {
            var body = Part<AIFullBodySolver>(model);
            body.chest = chest;
            bot.fullBodySolver = body;
        }
        if (bot.deafultIKAim == null) bot.deafultIKAim = hand != null ? hand : model.transform;
        if (bot.aimSolver == null)
        {
            var aim = Part<AIAimSolver>(model);
            aim.bone = chest;
            aim.aimTransform = bot.deafultIKAim;
            bot.aimSolver = aim;
        }

        var soldierAudio = go.GetComponent<AudioSource>();
        if (soldierAudio == null)
        {
            soldierAudio = go.AddComponent<AudioSource>();
            soldierAudio.playOnAwake = false;
        }

        var attack = go.GetComponent<AIAttack>();
        if (attack == null) attack = go.AddComponent<AIAttack>();
        attack.m_Controller = bot;
        if (attack.WeaponParent == null) attack.WeaponParent = hand != null ? hand : model.transform;
        if (attack.SoilderAudio == null) attack.SoilderAudio = soldierAudio;
        if (attack.fireAudio == null)
        {
            var shots = Child(attack.WeaponParent!, "Fire Audio").AddComponent<AudioSource>();
            shots.playOnAwake = false;
            attack.fireAudio = shots;
        }
        if (attack.recoil == null) attack.recoil = bot.fullBodySolver;

        var driver = model.GetComponent<AIAnimator>();
        if (driver == null) driver = model.AddComponent<AIAnimator>();
        if (driver.stateMachine == null) driver.stateMachine = animator;

        if (bot.footstep == null)
        {
            // On a child of its own: the footsteps' sound source is not the soldier's.
            var feet = Child(go.transform, "Footsteps");
            // The surface probe starts a little above the soles, never inside the ground.
            feet.transform.localPosition = new System.Numerics.Vector3(0f, 0.5f, 0f);
            feet.AddComponent<AudioSource>().playOnAwake = false;
            var step = feet.AddComponent<Footstep>();
            step.m_FootStepsLibrary = stepSounds ??= FootStepsLibrary.CreateDefault();
            bot.footstep = step;
        }

        var references = go.GetComponent<AIReferences>();
        if (references == null) references = go.AddComponent<AIReferences>();
        references.controller = bot;
        references.aIAttack = attack;
        references.aIAnimator = driver;
        references.aIHealth = health;
        if (references.playerRagdoll == null)
            references.playerRagdoll = health != null && health.playerRagdoll != null ? health.playerRagdoll : model.GetComponent<PlayerRagdollBase>();
        if (references.namePlateDrawer == null) references.namePlateDrawer = go.GetComponentInChildren<NamePlateBase>(true);
        if (references.m_playerAnimator == null) references.m_playerAnimator = animator;
        if (references.m_SoilderAudio == null) references.m_SoilderAudio = soldierAudio;
        bot.AIReferences = references;
    }

    static Transform? Bone(Animator? animator, string name) => animator != null ? animator.GetBone(name) : null;

    static T Part<T>(GameObject on) where T : Behaviour, new()
    {
        var part = on.GetComponent<T>();
        if (part == null) part = on.AddComponent<T>();
        // Stepped by the controller after the pose, never by the engine.
        part.enabled = false;
        return part;
    }

    static GameObject Child(Transform parent, string name)
    {
        var child = new GameObject(name) { layer = parent.gameObject.layer };
        child.transform.SetParent(parent, false);
        return child;
    }
}
