using Engine;

/// <summary>A button that clears the downloaded content-package cache; hidden until something shows it.</summary>
public class CleanCacheBtn : MonoBehaviour
{
    protected override void Awake()
    {
        GameObject.SetActive(false);
        base.Awake();
    }

    public void OnBtnClick(GameObject target) => ContentPackageCache.ClearCache();
}
