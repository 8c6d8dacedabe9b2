using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Core;

public interface ISignal { }

/// <summary>A plain component found through an interface.</summary>
public sealed class Beacon : Component, ISignal { }

/// <summary>A behaviour that only counts how often it was switched off.</summary>
public sealed class Jukebox : Behaviour, ISignal
{
    public int disables;
    protected internal override void OnDisable() => disables++;
}
