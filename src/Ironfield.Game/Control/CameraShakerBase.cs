using Ironfield.Engine.Core;

namespace Ironfield.Game.Control;

/// <summary>Plays named camera-shake presets on the camera it sits on.</summary>
public abstract class CameraShakerBase : Behaviour
{
    public abstract void SetShake(ShakerPresent present, string key);
    public abstract void RemoveShake(string key);
    public abstract void Stop();
    public abstract void SetCurrentAsOriginPosition();
}
