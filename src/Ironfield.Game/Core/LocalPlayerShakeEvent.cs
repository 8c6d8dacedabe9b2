using Ironfield.Game.Control;

namespace Ironfield.Game.Core;

/// <summary>Handler of a camera shake of the local player: the preset, the key it runs under and its strength.</summary>
public delegate void LocalPlayerShakeEvent(ShakerPresent present, string key, float influence);
