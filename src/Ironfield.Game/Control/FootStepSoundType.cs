namespace Ironfield.Game.Control;

/// <summary>Which step sound a footstep plays.</summary>
public enum FootStepSoundType
{
    Land = 0,
    Walk = 1,
    Run = 2,
}
