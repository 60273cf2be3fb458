using Engine;

/// <summary>A label that removes itself when its animation ends (bound in the scene to <see cref="Onfinish"/>).</summary>
public class UIQzLabelEvent : MonoBehaviour
{
    /// <summary>Hides the object at once and destroys it two seconds later.</summary>
    public void Onfinish()
    {
        Debug.Log("Onfinish !!!");
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject, 2f);
    }
}
