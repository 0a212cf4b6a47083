/*
 * Builds the settings screens from UiFactory widgets and hands each screen's component the
 * controls it works with. Each public builder starts from Screen, which gives the background,
 * title and back button, adds the screen's component to that background, then fills cards with
 * rows from the shared helpers. Build joins the hub to its three screens, while the sound-only and
 * graphics-only screens are built on their own. Rows stack in the order the helpers are called, so
 * moving a call moves the control on screen. Values, saving and reactions to input are left to the
 * panel components.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Core;
using Game.Menus;

namespace Game.Content;

/// <summary>
/// Builds the settings screens in code: the hub and the screens it opens (audio and video, controls, language)
/// under the interface that survives scene loads, and the smaller sound-only and graphics-only screens for menus
/// that want them. Every screen is a full-window background with a title, a back button and cards of controls.
/// </summary>
public static class SettingsInterface
{
    /// <summary>The languages offered, as text-table columns with the name each language calls itself.</summary>
    public static readonly IReadOnlyList<(string Key, string Name)> Languages = new[]
    {
        ("Português", "Português"),
        ("Inglês", "English"),
        ("Espanhol", "Español"),
    };

    /// <summary>
    /// Heights of the repeated rows. SliderRow places its label and slider at fixed offsets inside
    /// RowHeight, and the fixed card sizes below have to leave room for the sum of their rows, so a
    /// change here means checking both.
    /// </summary>
    private const float RowHeight = 68f;
    private const float ToggleHeight = 44f;
    private const float HeaderHeight = 34f;

    /// <summary>Builds the hub and its three screens (drawn in that order, the screens over the hub).</summary>
    public static SettingsMainMenuPanel Build(Transform screensRoot)
    {
        // The hub is created first because the screens are later siblings drawn over it, and
        // because its component must exist before the panels can be assigned to it.
        var hub = BuildHub(screensRoot);
        hub.audioAndVideoPanel = BuildAudioAndVideoPanel(screensRoot);
        hub.controlsPanel = BuildControlsPanel(screensRoot);
        hub.languagePanel = BuildLanguagePanel(screensRoot);
        return hub;
    }

    /// <summary>
    /// Builds only the hub and leaves its three panel fields unset; Build fills them. A caller
    /// using this method alone has to assign the panels it wants opened.
    /// </summary>
    public static SettingsMainMenuPanel BuildHub(Transform parent)
    {
        var (background, back) = Screen(parent, "SettingsMainMenuPanel", "Configuracoes.Titulo");
        var hub = background.GameObject.AddComponent<SettingsMainMenuPanel>();
        hub.backButton = back;

        var card = Card(background.Transform, "Main", new Vector2(560f, 356f), new Vector2(0f, -20f));
        // Only the card is registered as the main panel, so the background, title, back button and
        // id row are outside whatever the hub does with it.
        hub.mainPanel = card.GameObject;
        var column = UiFactory.Column(card.Transform, "Buttons", 14f, Padding.All(24f));
        UiFactory.RectOf(column).Stretch();
        // UiFactory.Height returns the control it is given, so each one can be sized and assigned
        // in a single expression. The column stacks them in the order they are made.
        hub.audioAndVideoButton = UiFactory.Height(UiFactory.Button(column.Transform, "AudioAndVideo", "Configuracoes.AudioVideo", UiTheme.Accent, UiTheme.OnAccent), 64f);
        hub.controlsButton = UiFactory.Height(UiFactory.Button(column.Transform, "Controls", "Configuracoes.Controles", UiTheme.Secondary, UiTheme.Text), 64f);
        hub.languageButton = UiFactory.Height(UiFactory.Button(column.Transform, "Language", "Configuracoes.Idioma", UiTheme.Secondary, UiTheme.Text), 64f);
        hub.privacyPolicyButton = UiFactory.Height(UiFactory.Button(column.Transform, "PrivacyPolicy", "Configuracoes.Privacidade", UiTheme.Secondary, UiTheme.Text), 64f);
        hub.batteryEconomyToggle = UiFactory.Height(UiFactory.Toggle(column.Transform, "BatteryEconomy", "Configuracoes.EconomiaBateria", false), ToggleHeight);

        var idRow = UiFactory.Element("UserId", background.Transform);
        // Anchored to the bottom centre, 36 units above the edge and apart from the card.
        UiFactory.RectOf(idRow.Transform).Place(new Vector2(0.5f, 1f), new Vector2(760f, 56f), new Vector2(0f, -36f));
        hub.userGUID = UiFactory.Label(idRow.Transform, "Id", "", UiTheme.SmallSize, TextAnchor.MiddleLeft, color: UiTheme.MutedText);
        // Keeps the identifier on one line, as the row is only 56 units high.
        hub.userGUID.WrapWords = false;
        // Leaves 200 units free on the right: 180 for the copy button and 20 as a gap. Widening
        // the button means raising this inset too.
        UiFactory.RectOf(hub.userGUID).Stretch(0f, 0f, 200f, 0f);
        hub.copyUserGUID = UiFactory.Button(idRow.Transform, "Copy", "Configuracoes.CopiarId", UiTheme.Secondary, UiTheme.Text);
        UiFactory.RectOf(hub.copyUserGUID).Place(new Vector2(1f, 0.5f), new Vector2(180f, 52f));
        return hub;
    }

    /// <summary>
    /// Places two cards side by side, sound and road settings from the left edge and graphics from
    /// the right. Each slider comes with its label, and both go to the panel so that it can write
    /// the current value into the text.
    /// </summary>
    public static AudioAndVideoSettingsPanel BuildAudioAndVideoPanel(Transform parent)
    {
        var (background, back) = Screen(parent, "AudioAndVideoSettingsPanel", "Configuracoes.AudioVideo");
        var panel = background.GameObject.AddComponent<AudioAndVideoSettingsPanel>();
        panel.closeButton = back;

        // Cards start at y = 124 to clear the heading: the title ends at 40 + 60 = 100 and the
        // back button at 42 + 56 = 98.
        var sound = CardColumn(background.Transform, "Sound", new Vector2(0f, 0f), new Vector2(540f, 544f), new Vector2(60f, 124f));
        Header(sound, "Configuracoes.Som");
        (panel.masterVolumeText, panel.masterVolumeSlider) = SliderRow(sound, "MasterVolume");
        (panel.sfxVolumeText, panel.sfxVolumeSlider) = SliderRow(sound, "SfxVolume");
        (panel.musicVolumeText, panel.musicVolumeSlider) = SliderRow(sound, "MusicVolume");
        // A second header splits the same card, so the traffic and mirror rows belong after this
        // call although the card is named for sound.
        Header(sound, "Configuracoes.Estrada");
        (panel.trafficDensityText, panel.trafficDensity) = SliderRow(sound, "TrafficDensity");
        (panel.smoothMirrorText, panel.smoothMirrorSlider) = SliderRow(sound, "MirrorSmoothness");

        var graphics = CardColumn(background.Transform, "Graphics", new Vector2(1f, 0f), new Vector2(600f, 544f), new Vector2(-60f, 124f));
        Header(graphics, "Configuracoes.Graficos");
        (panel.resolutionText, panel.resolutionSlider) = SliderRow(graphics, "Resolution");
        // The buttons arrive in the order of the engine's quality names, so an index in this array
        // is also a quality level.
        panel.qualityButtons = QualityRow(graphics);
        (panel.renderDistanceText, panel.renderDistanceSlider) = SliderRow(graphics, "RenderDistance");
        panel.postProcessingOptions = PostProcessingRow(graphics);
        // Only the slider is kept, because its label is a fixed translated text that the panel has
        // no need to update.
        panel.exposureValue = StaticSliderRow(graphics, "Exposure", "Configuracoes.Exposicao");
        // Both shadow toggles share a row, so the card keeps the post-processing choices too.
        var shadows = UiFactory.Height(UiFactory.ButtonRow(graphics.Transform, "ShadowToggles", 10f), ToggleHeight);
        panel.shadowsToggle = UiFactory.Toggle(shadows.Transform, "Shadows", "Configuracoes.Sombras", true);
        panel.shadowsVegetationToggle = UiFactory.Toggle(shadows.Transform, "VegetationShadows", "Configuracoes.SombrasVegetacao", false);
        return panel;
    }

    /// <summary>
    /// Puts the steering card on the left and the keyboard map on the right. A SliderRow is hidden
    /// through its row object, the slider's parent, and the column then closes the gap.
    /// </summary>
    public static ControlsSettingsPanel BuildControlsPanel(Transform parent)
    {
        var (background, back) = Screen(parent, "ControlsSettingsPanel", "Configuracoes.Controles");
        var panel = background.GameObject.AddComponent<ControlsSettingsPanel>();
        panel.closeButton = back;

        // The rows shown change with the steering mode; the card fits what it shows.
        var card = CardColumn(background.Transform, "Controls", new Vector2(0f, 0f), new Vector2(480f, 0f), new Vector2(40f, 124f));
        // The card is created with a height of 0 and takes its real height from this fitter, which
        // follows the preferred height of the rows in the column. Without it the card would have
        // no height of its own.
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Header(card, "Configuracoes.ModoDirecao");
        // The three steering modes share one row of option buttons, and each goes to its own
        // field, so their order here affects only the layout.
        var modes = UiFactory.Height(UiFactory.ButtonRow(card.Transform, "Modes", 14f), 56f);
        panel.steeringWheelButton = UiFactory.OptionButton(modes.Transform, "SteeringWheel", "Configuracoes.Volante");
        panel.buttonsButton = UiFactory.OptionButton(modes.Transform, "Buttons", "Configuracoes.Botoes");
        panel.gyroscopeButton = UiFactory.OptionButton(modes.Transform, "Gyroscope", "Configuracoes.Giroscopio");
        panel.manualTransmissionToggle = UiFactory.Height(UiFactory.Toggle(card.Transform, "ManualTransmission", "Configuracoes.CambioManual", false), ToggleHeight);
        (panel.cameraSensitivityText, panel.cameraSensitivitySlider) = SliderRow(card, "CameraSensitivity");
        (panel.mobileSteeringAngleText, panel.mobileSteeringAngleSlider) = SliderRow(card, "SteeringWheelAngle");
        (panel.mobileSteeringSpeedReturnText, panel.mobileSteeringSpeedReturnSlider) = SliderRow(card, "SteeringWheelReturn");
        (panel.steeringSensitivityText, panel.steeringSensitivitySlider) = SliderRow(card, "SteeringSensitivity");
        (panel.mobileGyroSensitivityText, panel.mobileGyroSensitivitySlider) = SliderRow(card, "GyroSensitivity");
        panel.keyboardMap = KeyboardCard(background.Transform);
        return panel;
    }

    /// <summary>The desktop keyboard map beside the steering card, in two columns.</summary>
    private static KeyMapList KeyboardCard(Transform parent)
    {
        const float width = 700f;
        // The list's height depends on its number of columns, so the 2 here must match the 2
        // passed to BuildList below; otherwise the card and the list would disagree on size.
        float listHeight = KeyMapInterface.ListHeight(2);
        var card = UiFactory.Panel(parent, "Keyboard", UiTheme.Card, UiTheme.CornerRadius + 4f);
        // The height is the list plus 44 units of margins plus the 34-unit header. The header
        // starts at 16 and ends at 50, the list starts at 24 + 34 = 58, and so 20 units remain
        // below the list.
        UiFactory.RectOf(card).Place(new Vector2(1f, 0f), new Vector2(width, listHeight + 44f + HeaderHeight), new Vector2(-40f, 124f));
        var header = UiFactory.LocalizedLabel(card.Transform, "Header", "Configuracoes.Teclado", UiTheme.BodySize, style: FontStyle.Bold, color: UiTheme.Accent);
        UiFactory.RectOf(header).Place(Vector2.Zero, new Vector2(width - 48f, HeaderHeight), new Vector2(24f, 16f));
        // The list is 48 units narrower than the card, 700 - 48 = 652, which leaves 24 on each
        // side once it is placed at x = 24.
        var list = KeyMapInterface.BuildList(card.Transform, new Vector2(width - 48f, listHeight), 2, 110f, 18f);
        UiFactory.RectOf(list).Place(Vector2.Zero, new Vector2(width - 48f, listHeight), new Vector2(24f, 24f + HeaderHeight));
        return list;
    }

    /// <summary>
    /// Makes one option button per entry of Languages, in that order. Adding a language there is
    /// enough to add its button and enlarge the card, but its key must name a column of the text
    /// table.
    /// </summary>
    public static LanguageSettingsPanel BuildLanguagePanel(Transform parent)
    {
        var (background, back) = Screen(parent, "LanguageSettingsPanel", "Configuracoes.Idioma");
        var panel = background.GameObject.AddComponent<LanguageSettingsPanel>();
        panel.closeButton = back;

        // The height follows from the column: 48 of padding, 64 for each button and 14 between
        // buttons make 34 + 78 for each language. With three languages that is 34 + 234 = 268, the
        // same as 48 + 192 + 28.
        var card = Card(background.Transform, "Languages", new Vector2(480f, 34f + 78f * Languages.Count), new Vector2(0f, -20f));
        var column = UiFactory.Column(card.Transform, "Buttons", 14f, Padding.All(24f));
        UiFactory.RectOf(column).Stretch();
        foreach (var (key, name) in Languages)
        {
            // The text key is left empty because a language's own name is not translated; the key
            // serves only as the object's name.
            var button = UiFactory.Height(UiFactory.OptionButton(column.Transform, key, ""), 64f);
            // Writes the name straight into the label, so it reads the same whichever language is
            // active.
            button.GetComponentInChildren<Text>()!.Content = name;
            // Pairs the button with its table column, which lets the panel tell which language a
            // button stands for without reading its text.
            panel.languageButtonItems.Add(new LanguageSettingsPanel.LanguageButtonItem { buttonItem = button, languageKey = key });
        }
        return panel;
    }

    /// <summary>The sound-only screen: three volume rows in one card.</summary>
    public static AudioSettingsPanel BuildAudioPanel(Transform parent)
    {
        var (background, back) = Screen(parent, "AudioSettingsPanel", "Configuracoes.Som");
        var panel = background.GameObject.AddComponent<AudioSettingsPanel>();
        // The back button is connected to Hide here, whereas the other screens hand theirs to the
        // component through a field.
        back.OnClick.AddListener(panel.Hide);
        // Three rows of 68 and two gaps of 8 take 220 of the 280 units, and the rest is left for
        // padding. A fourth row would need a taller card.
        var card = CardColumn(background.Transform, "Sound", new Vector2(0.5f, 0f), new Vector2(560f, 280f), new Vector2(0f, 124f));
        (panel.masterVolumeText, panel.masterVolumeSlider) = SliderRow(card, "MasterVolume");
        (panel.sfxVolumeText, panel.sfxVolumeSlider) = SliderRow(card, "SfxVolume");
        (panel.musicVolumeText, panel.musicVolumeSlider) = SliderRow(card, "MusicVolume");
        return panel;
    }

    /// <summary>The graphics-only screen: resolution, quality, render distance and shadows in one card.</summary>
    public static GraphicsSettingsPanel BuildGraphicsPanel(Transform parent)
    {
        var (background, back) = Screen(parent, "GraphicsSettingsPanel", "Configuracoes.Graficos");
        var panel = background.GameObject.AddComponent<GraphicsSettingsPanel>();
        panel.closeButton = back;
        // The rows add up to 68 + 28 + 52 + 68 + 44 = 260, and four gaps of 8 bring them to 292 of
        // the 380 units before padding. QualityRow counts twice, once for its label and once for
        // its buttons.
        var card = CardColumn(background.Transform, "Graphics", new Vector2(0.5f, 0f), new Vector2(600f, 380f), new Vector2(0f, 124f));
        (panel.resolutionText, panel.resolutionSlider) = SliderRow(card, "Resolution");
        panel.qualityButtons = QualityRow(card);
        (panel.renderDistanceText, panel.renderDistanceSlider) = SliderRow(card, "RenderDistance");
        panel.shadowsToggle = UiFactory.Height(UiFactory.Toggle(card.Transform, "Shadows", "Configuracoes.Sombras", true), ToggleHeight);
        return panel;
    }

    /// <summary>A screen's background with its title at the top left and a back button at the top right.</summary>
    private static (Image Background, aButton Back) Screen(Transform parent, string name, string titleKey)
    {
        // Returned as the Image so that callers can both add their component to its object and
        // parent their cards to its transform.
        var background = UiFactory.ScreenBackground(parent, name, UiTheme.SettingsBackground);
        var title = UiFactory.LocalizedLabel(background.Transform, "Title", titleKey, 40f, style: FontStyle.Bold);
        title.WrapWords = false;
        UiFactory.RectOf(title).Place(Vector2.Zero, new Vector2(900f, 60f), new Vector2(60f, 40f));
        var back = UiFactory.Button(background.Transform, "Back", "Texto.Voltar", UiTheme.Secondary, UiTheme.Text);
        // Anchored to the right edge with a negative x, so the button stays 60 units from it
        // whatever the window's width.
        UiFactory.RectOf(back).Place(new Vector2(1f, 0f), new Vector2(200f, 56f), new Vector2(-60f, 42f));
        return (background, back);
    }

    /// <summary>
    /// Centres the card on the screen and shifts it by the offset; y grows downward, so the
    /// callers' -20 raises it by 20 units. It has no layout of its own, which is why callers
    /// stretch a column inside it.
    /// </summary>
    private static Image Card(Transform parent, string name, Vector2 size, Vector2 offsetFromCentre)
    {
        var card = UiFactory.Panel(parent, name, UiTheme.Card, UiTheme.CornerRadius + 4f);
        UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), size, offsetFromCentre);
        return card;
    }

    /// <summary>A card placed at <paramref name="anchor"/> whose children stack in a padded column (the card's own layout).</summary>
    private static VerticalLayoutGroup CardColumn(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var card = UiFactory.Panel(parent, name, UiTheme.Card, UiTheme.CornerRadius + 4f);
        UiFactory.RectOf(card).Place(anchor, size, position);
        // The layout sits on the card itself, so anything parented to the returned group becomes a
        // stacked row. Decorations that should not be stacked need another parent.
        var column = card.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8f;
        column.Padding = new Padding(28f, 22f, 28f, 22f);
        // Rows keep the height given through UiFactory.Height instead of being stretched to fill
        // the card, so spare space stays at the bottom.
        column.ExpandChildHeight = false;
        return column;
    }

    /// <summary>
    /// Takes its place in the stack from the moment it is called, so call it just before the rows
    /// it heads.
    /// </summary>
    private static void Header(VerticalLayoutGroup column, string key)
    {
        var header = UiFactory.LocalizedLabel(column.Transform, "Header", key, UiTheme.BodySize, style: FontStyle.Bold, color: UiTheme.Accent);
        UiFactory.Height(header, HeaderHeight);
    }

    /// <summary>A row object holding a label above a slider; the row is the slider's parent, so hiding it hides both.</summary>
    private static (Text Label, Slider Slider) SliderRow(VerticalLayoutGroup column, string name)
    {
        // The row needs an explicit height because its label and slider are placed by hand and
        // give the column nothing to measure.
        var row = UiFactory.Height(UiFactory.Element(name, column.Transform).GetComponent<RectTransform>()!, RowHeight);
        var label = UiFactory.Label(row.Transform, "Label", "", UiTheme.SmallSize, color: UiTheme.MutedText);
        label.WrapWords = false;
        // The label covers 0 to 28 and the slider 30 to 66, which leaves a gap of 2 between them
        // and 2 spare units in the 68-unit row.
        Band(UiFactory.RectOf(label), 0f, 28f);
        var slider = UiFactory.Slider(row.Transform, "Slider", 0f);
        Band(UiFactory.RectOf(slider), 30f, 36f);
        return (label, slider);
    }

    /// <summary>A slider row whose label is a fixed text.</summary>
    private static Slider StaticSliderRow(VerticalLayoutGroup column, string name, string labelKey)
    {
        var (label, slider) = SliderRow(column, name);
        // The localisation component supplies the text from its key, so the label that SliderRow
        // left empty needs no code in the panel.
        label.GameObject.AddComponent<Kits.LocalizationTable.LocalizedText>().Key = labelKey;
        return slider;
    }

    /// <summary>A "Qualidade" label and one option button per engine quality level, lowest first.</summary>
    private static Button?[] QualityRow(VerticalLayoutGroup column)
    {
        var label = UiFactory.LocalizedLabel(column.Transform, "QualityLabel", "Configuracoes.Qualidade", UiTheme.SmallSize, color: UiTheme.MutedText);
        UiFactory.Height(label, 28f);
        var row = UiFactory.Height(UiFactory.ButtonRow(column.Transform, "Quality", 10f), 52f);
        // ToArray creates the buttons now and just once; a lazy Select would build nothing until
        // read and a new set at each reading. The text key is made from the level's name, so a
        // renamed or added level needs a matching text entry.
        return QualitySettings.Names.Select(level => (Button?)UiFactory.OptionButton(row.Transform, level, "Configuracoes.Qualidade." + level)).ToArray();
    }

    private static Button?[] PostProcessingRow(VerticalLayoutGroup column)
    {
        var label = UiFactory.LocalizedLabel(column.Transform, "PostProcessingLabel", PostProcessingChoices.LabelKey, UiTheme.SmallSize, color: UiTheme.MutedText);
        UiFactory.Height(label, 28f);
        var row = UiFactory.Height(UiFactory.ButtonRow(column.Transform, "PostProcessing", 10f), 52f);
        // Builds the buttons at once, in the order of PostProcessingChoices.All, so a button's
        // index is its choice's index. The choice's key names the object, while TextKey(i) gives
        // the text, so both must follow the same order.
        return PostProcessingChoices.All.Select((choice, i) => (Button?)UiFactory.OptionButton(row.Transform, choice.key, PostProcessingChoices.TextKey(i))).ToArray();
    }

    /// <summary>A full-width strip of the row, <paramref name="top"/> units from its top.</summary>
    private static void Band(RectTransform rect, float top, float height)
    {
        // Both anchors lie on the parent's top edge and span it from left to right, so the strip
        // follows the row's width.
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // The width is added to the anchored span, so 0 means exactly as wide as the row. With the
        // pivot on the strip's top edge, the position below is the distance from the row's top to
        // the strip's top.
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = new Vector2(0f, top);
    }
}
