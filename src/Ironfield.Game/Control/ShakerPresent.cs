using Ironfield.Engine.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// An authored camera-shake preset. For now only a type for the event hub to carry; its envelope and noise settings
/// arrive with the camera-shake code.
/// </summary>
public class ShakerPresent : DataAsset
{
}
