using Engine;

/// <summary>Keeps its object across scene loads.</summary>
public class DontDestroy : MonoBehaviour
{
    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        base.Awake();
    }
}
