using System.Numerics;

namespace Ironfield.Engine.Rendering;

/// <summary>Finds the first surface on the segment from <paramref name="from"/> to <paramref name="to"/> on the layers of <paramref name="layerMask"/>.</summary>
public delegate bool ParticleCollisionQuery(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit);
