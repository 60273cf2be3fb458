using System.Numerics;
using Engine;

namespace Zeq.Quarn.Sample;

/// <summary>The loading overlay's spinner: turns its object by a fixed −10 degrees about z every frame.</summary>
public sealed class Loading : MonoBehaviour
{
    static readonly Quaternion Step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -10f * MathF.PI / 180f);

    protected override void Update() => Transform.localRotation = Transform.localRotation * Step;
}
