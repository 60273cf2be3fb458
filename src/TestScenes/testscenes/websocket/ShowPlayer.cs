using System.Globalization;
using System.Numerics;
using Engine;
using Widgets.CanvasUI;

namespace TestScenes.WebSockets;

/// <summary>A scale test: the slider's change event, bound in the scene, grows the object by the value.</summary>
public sealed class ShowPlayer : Behaviour
{
    public Slider? slider;

    /// <summary>Takes the value of the slider that reports the change.</summary>
    public void ONValueChanged(float v)
    {
        Debug.Log("-------------" + v.ToString(CultureInfo.InvariantCulture));
        Transform.localScale = new Vector3(v + 1, v + 1, 1);
    }
}
