using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;

namespace Game.Garage;

/// <summary>
/// The skin-code popup: the player types a skin code and gets its texture (from the cache or the skin server,
/// kept in the cache) through the callback given to <see cref="Show"/>. A popup closed before the image arrives
/// drops the result.
/// </summary>
public sealed class SimpleSkinDownloadPopup : Singleton<SimpleSkinDownloadPopup>
{
    public CanvasGroup? canvasGroup;
    public Button? closeButton;
    public Button? downloadButton;
    public InputField? urlInputField;
    public GameObject? loading;

    private Action<Texture?, string>? onCompleteCallback;
    private int shownCount;

    public bool IsOpen => SkinPanel.IsFullyShown(canvasGroup);

    protected override void Awake()
    {
        base.Awake();
        SkinPanel.Hide(canvasGroup);
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Close);
        downloadButton?.OnClick.AddListener(OnConfirm);
    }

    public void Show(Action<Texture?, string>? onComplete)
    {
        SkinPanel.Show(canvasGroup);
        loading?.SetActive(false);
        if (urlInputField is not null) urlInputField.Content = "";
        onCompleteCallback = onComplete;
        shownCount++;
    }

    public void OnConfirm()
    {
        var code = urlInputField?.Content.Trim() ?? "";
        if (code.Length == 0)
        {
            Debug.LogWarning("URL inválida.");
            return;
        }
        if (SimpleSkinDownloader.Instance is not { } downloader)
        {
            Debug.LogError("SimpleSkinDownloader.Instance is Null");
            return;
        }
        loading?.SetActive(true);
        int showing = shownCount;
        downloader.GetSkinTexture(code, texture =>
        {
            // Only the showing that asked gets the answer.
            if (showing != shownCount || !IsOpen) return;
            var callback = onCompleteCallback;
            Close();
            callback?.Invoke(texture, code);
        });
    }

    public void Close()
    {
        SkinPanel.Hide(canvasGroup);
        if (urlInputField is not null) urlInputField.Content = "";
        onCompleteCallback = null;
        shownCount++;
    }
}
