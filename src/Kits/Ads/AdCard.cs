using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Kits.LocalizationTable;

namespace Kits.Ads;

/// <summary>
/// The advert stand-in's full-window card: a title, a line of text, a countdown and a close button, on a canvas
/// above every other. It counts down in real time (a paused game does not stop it), reports whether it ran to
/// its end exactly once, and removes itself. Texts come from the text table when it has them. A card destroyed
/// with its world before it finished calls nothing.
/// </summary>
public sealed class AdCard : Component
{
    /// <summary>Above the game's screens, loading screens and popups.</summary>
    public const int SortOrder = 1000;

    public const string TitleKey = "Anuncio.Titulo";
    public const string MessageKey = "Anuncio.Mensagem";
    public const string CloseKey = "Anuncio.Fechar";
    public const string ClosesInKey = "Anuncio.FechaEm";
    public const string RewardInKey = "Anuncio.RecompensaEm";

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.06f, 0.97f);
    private static readonly Color Panel = new(0.95f, 0.95f, 0.96f);
    private static readonly Color Ink = new(0.1f, 0.11f, 0.14f);
    private static readonly Color Muted = new(0.38f, 0.4f, 0.45f);
    private static readonly Color CloseFace = new(0.1f, 0.11f, 0.14f);

    private Action<bool>? onFinished;
    private float remaining;
    private bool finished;

    public AdKind Kind { get; private set; }

    public Text? CountdownText { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>The card has given its answer; it is gone at the end of the frame.</summary>
    public bool IsFinished => finished;

    /// <summary>Seconds left before the card closes (interstitial) or counts as watched (rewarded).</summary>
    public float Remaining => remaining;

    protected override void Update()
    {
        if (finished) return;
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            Finish(true);
            return;
        }
        ShowCountdown();
    }

    protected override void OnDestroy()
    {
        // Only a world being torn down destroys a card before it finished; the game behind it is going away too.
        finished = true;
        onFinished = null;
    }

    /// <summary>Builds and shows a card that runs for <paramref name="seconds"/>; <paramref name="onFinished"/> hears once whether it ran out.</summary>
    public static AdCard Open(AdKind kind, float seconds, Action<bool> onFinished)
    {
        var root = new GameObject("AdCard");
        DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var card = root.AddComponent<AdCard>();
        card.Kind = kind;
        card.remaining = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        card.onFinished = onFinished;
        card.Build();
        card.ShowCountdown();
        return card;
    }

    /// <summary>Closes the card now: an interstitial has done its job, a rewarded advert was not watched to its end.</summary>
    public void Close() => Finish(Kind == AdKind.Interstitial);

    private void Finish(bool ranOut)
    {
        if (finished) return;
        finished = true;
        bool watched = Kind == AdKind.Rewarded ? ranOut : true;
        if (!GameObject.DestroyRequested && !GameObject.Destroyed) Destroy(GameObject);
        var callback = onFinished;
        onFinished = null;
        callback?.Invoke(watched);
    }

    private void ShowCountdown()
    {
        if (CountdownText is null) return;
        int seconds = (int)MathF.Ceiling(Math.Max(0f, remaining));
        var key = Kind == AdKind.Rewarded ? RewardInKey : ClosesInKey;
        var fallback = Kind == AdKind.Rewarded ? "Reward in {0} s" : "Closes in {0} s";
        CountdownText.Content = string.Format(CultureInfo.InvariantCulture, Localized(key, fallback), seconds);
    }

    private void Build()
    {
        var backdrop = Box("Backdrop", Transform, Backdrop);
        backdrop.RectTransform.Stretch();

        var panel = Box("Panel", backdrop.Transform, Panel, 16f);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(640f, 360f));

        var title = Label(panel.Transform, "Title", Localized(TitleKey, "Advertisement"), 34f, FontStyle.Bold, Ink);
        Row(title.RectTransform, 28f, 48f);
        var message = Label(panel.Transform, "Message", Localized(MessageKey, "This is where an advert would play."), 24f, FontStyle.Regular, Muted);
        Row(message.RectTransform, 100f, 80f);
        CountdownText = Label(panel.Transform, "Countdown", "", 26f, FontStyle.Bold, Ink);
        Row(CountdownText.RectTransform, 190f, 40f);

        var face = Box("Close", panel.Transform, CloseFace, 12f);
        face.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(240f, 60f), new Vector2(0f, -28f));
        CloseButton = face.GameObject.AddComponent<Button>();
        CloseButton.TargetGraphic = face;
        CloseButton.OnClick.AddListener(Close);
        var closeLabel = Label(face.Transform, "Label", Localized(CloseKey, "Close"), 24f, FontStyle.Bold, Panel);
        closeLabel.RectTransform.Stretch();
    }

    private static Image Box(string name, Transform parent, Color color, float cornerRadius = 0f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    private static Text Label(Transform parent, string name, string content, float size, FontStyle style, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Style = style;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A full-width row of the panel, <paramref name="top"/> units from its top.</summary>
    private static void Row(RectTransform rect, float top, float height)
    {
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(-64f, height);
        rect.AnchoredPosition = new Vector2(0f, top);
    }

    private static string Localized(string key, string fallback) => LocalizationReader.HasKey(key) ? LocalizationReader.GetText(key) : fallback;
}
