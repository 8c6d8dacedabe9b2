namespace Ironfield.Engine.Core;

/// <summary>
/// Authored data that is not in a scene (weapon numbers, team records, settings).
/// Instantiating one gives an independent copy; override <see cref="Clone"/> where a field must be copied deeply.
/// </summary>
public abstract class DataAsset
{
    public virtual DataAsset Clone() => (DataAsset)MemberwiseClone();
}
