using System.Numerics;
using System.Reactive.Concurrency;
using System.Reactive.Linq;
using Engine;
using Reactive;

namespace Tessil.Quarn;

/// <summary>
/// Builds the platform's promotion menu into <see cref="parentContent"/> (normally a scroll list's content):
/// asked once, in the first frame the native bridge is set up, and built once from its answer, one template
/// copy per item in the server's order, above whatever the content already held.
/// </summary>
public sealed class PromotionMenuDrawer : MonoBehaviour
{
    public const string COMPONENT_TYPE_WIDE_BANNER = "WideBanner";
    public const string COMPONENT_TYPE_SUB_TITLE = "SubTitle";
    public const string COMPONENT_TYPE_THUMBNAIL_BUTTON = "ThumbnailButton";
    public const string COMPONENT_TYPE_CREDITS_STORE_BUTTON = "CreditsStoreButton";
    public const string CODE_NG = "ng";

    public GameObject? parentContent;
    public GameObject? wideBanner;
    public GameObject? subtitle;
    public GameObject? thumbnailButton;
    public GameObject? creditsStoreButton;

    GetPromotionMenuUseCase? getPromotionMenuUsecase;
    PromotionMenuResult? promotionMenuResult;
    bool isGetPromotionMenuExecuted;
    bool isGetPromotionMenuFinished;
    bool isPromotionMenuCreated;
    IDisposable? _request;

    internal bool IsGetPromotionMenuExecuted => isGetPromotionMenuExecuted;
    internal bool IsPromotionMenuCreated => isPromotionMenuCreated;

    protected override void Start() => getPromotionMenuUsecase = new GetPromotionMenuUseCase();

    protected override void Update()
    {
        if (!isGetPromotionMenuExecuted && BridgeInitialized())
        {
            isGetPromotionMenuExecuted = true;
            // The request waits for its answers one after the other: on the pool, so frames go on meanwhile.
            // The answer is stored on the main thread, where the next steps read it.
            _request = (getPromotionMenuUsecase ??= new GetPromotionMenuUseCase()).execute()
                .SubscribeOn(ThreadPoolScheduler.Instance)
                .ObserveOnMainThread()
                .SubscribeHandled(result =>
                {
                    promotionMenuResult = result;
                    isGetPromotionMenuFinished = true;
                }, e => Debug.LogException(e));
        }
        if (isGetPromotionMenuFinished && !isPromotionMenuCreated)
        {
            isPromotionMenuCreated = true;
            CreatePromotionMenu();
        }
    }

    protected override void OnDestroy() => _request?.Dispose();

    static bool BridgeInitialized()
    {
        if (!SdkPlugin.IsInitialized) return false;
        try { return SdkPlugin.nativeBridge.isInitialized(); }
        catch (InvalidOperationException) { return false; } // the bridge's set-up failed: nothing to ask
    }

    void CreatePromotionMenu()
    {
        if (promotionMenuResult is not { } result || result.code == CODE_NG) return;
        if (parentContent == null)
        {
            Debug.LogWarning($"Promotion menu: \"{GameObject.Name}\" has no parentContent; the menu is not built");
            return;
        }
        int index = 0;
        foreach (var item in result.promotionItems ?? [])
        {
            try
            {
                var built = Build(item);
                if (built == null) continue;
                built.Transform.SetParent(parentContent.Transform, worldPositionStays: false);
                built.Transform.SetSiblingIndex(index);
                index = built.Transform.GetSiblingIndex() + 1;
            }
            catch (Exception e)
            {
                // One broken item (a template without its component, say) costs only itself.
                Debug.LogWarning($"Promotion menu: the item \"{item.componentType}\" was not built: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>A copy of the item's template with the item given to it, or null for a type of none of the four.</summary>
    GameObject? Build(PromotionMenuResult.PromotionItem item) => item.componentType switch
    {
        COMPONENT_TYPE_WIDE_BANNER => Make<WideBanner>(wideBanner, nameof(wideBanner), c => c.setPromotionItem(item)),
        COMPONENT_TYPE_SUB_TITLE => Make<Subtitle>(subtitle, nameof(subtitle), c => c.setPromotionItem(item)),
        COMPONENT_TYPE_THUMBNAIL_BUTTON => Make<ThumbnailButton>(thumbnailButton, nameof(thumbnailButton), c => c.setPromotionItem(item)),
        COMPONENT_TYPE_CREDITS_STORE_BUTTON => Make<CreditsStoreButton>(creditsStoreButton, nameof(creditsStoreButton), c => c.setPromotionItem(item)),
        _ => null,
    };

    static GameObject Make<T>(GameObject? template, string name, Action<T> give) where T : Component
    {
        if (template == null) throw new InvalidOperationException($"no {name} template is set");
        var copy = GameObject.Instantiate(template);
        try
        {
            copy.Transform.localPosition = Vector3.Zero;
            copy.Transform.localRotation = Quaternion.Identity;
            give(copy.GetComponent<T>() ?? throw new InvalidOperationException($"the template \"{template.Name}\" carries no {typeof(T).Name}"));
            return copy;
        }
        catch
        {
            GameObject.Destroy(copy);
            throw;
        }
    }
}
