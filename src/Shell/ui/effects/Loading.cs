using System.Numerics;
using Engine;

/// <summary>A spinner: turns its object by −10° about its own z axis every frame.</summary>
public class Loading : MonoBehaviour
{
    private static readonly Quaternion Step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -10f * MathF.PI / 180f);

    protected override void Update()
    {
        Transform.localRotation *= Step;
        base.Update();
    }
}
