using System.Numerics;

namespace Ironfield.Engine.Animation;

/// <summary>
/// One bone of a generated figure: where its joint sits in its parent's space at bind pose, and the box its body
/// part fills in its own space (centre and size), for whoever attaches meshes or hit boxes.
/// </summary>
public readonly record struct RigBone(string name, string parent, Vector3 localPosition, Vector3 segmentCenter, Vector3 segmentSize);
