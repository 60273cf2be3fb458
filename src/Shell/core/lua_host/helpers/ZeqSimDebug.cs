using Engine;

/// <summary>A marker component on the Zeq simulator's debug object; it does nothing itself.</summary>
public class ZeqSimDebug : MonoBehaviour
{
}
