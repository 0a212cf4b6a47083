using Engine.Input;

namespace Game.Vehicles;

/// <summary>What a key does on the desktop keyboard.</summary>
public enum KeyAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    EngineStartStop,
    ShiftUp,
    ShiftDown,
    Headlights,
    FlashLight,
    LeftBlinker,
    RightBlinker,
    Hazard,
    Horn,
    Differential,
    LiftAxle,
    EngineBrake,
    CruiseControl,
    Trailer,
    ChangeCamera,
    CameraReset,
    WorldMap,
    Pause,
    KeyHelp,
}

/// <summary>One line of the keyboard map: the keys that do <see cref="Action"/> and the text key of its description.</summary>
public sealed record KeyBinding(KeyAction Action, KeyCode[] Keys, string DescriptionKey);

/// <summary>
/// The desktop keyboard map: the one table the keyboard input providers read their keys from and the controls
/// screen and the F1 key help list, so what is shown is what the keys do.
/// </summary>
public static class KeyboardMap
{
    public static IReadOnlyList<KeyBinding> Bindings { get; } = new KeyBinding[]
    {
        new(KeyAction.Throttle, [KeyCode.W, KeyCode.Up], "Teclas.Acelerar"),
        new(KeyAction.Brake, [KeyCode.S, KeyCode.Down], "Teclas.Frear"),
        new(KeyAction.SteerLeft, [KeyCode.A, KeyCode.Left], "Teclas.VirarEsquerda"),
        new(KeyAction.SteerRight, [KeyCode.D, KeyCode.Right], "Teclas.VirarDireita"),
        new(KeyAction.Handbrake, [KeyCode.Space], "Teclas.FreioDeMao"),
        new(KeyAction.EngineStartStop, [KeyCode.E], "Teclas.Motor"),
        new(KeyAction.ShiftUp, [KeyCode.LeftShift], "Teclas.MarchaAcima"),
        new(KeyAction.ShiftDown, [KeyCode.LeftControl], "Teclas.MarchaAbaixo"),
        new(KeyAction.Headlights, [KeyCode.L], "Teclas.Farois"),
        new(KeyAction.FlashLight, [KeyCode.K], "Teclas.Lampejo"),
        new(KeyAction.LeftBlinker, [KeyCode.LeftBracket], "Teclas.SetaEsquerda"),
        new(KeyAction.RightBlinker, [KeyCode.RightBracket], "Teclas.SetaDireita"),
        new(KeyAction.Hazard, [KeyCode.G], "Teclas.Alerta"),
        new(KeyAction.Horn, [KeyCode.H], "Teclas.Buzina"),
        new(KeyAction.Differential, [KeyCode.X], "Teclas.Diferencial"),
        new(KeyAction.LiftAxle, [KeyCode.U], "Teclas.EixoSuspenso"),
        new(KeyAction.EngineBrake, [KeyCode.B], "Teclas.FreioMotor"),
        new(KeyAction.CruiseControl, [KeyCode.C], "Teclas.PilotoAutomatico"),
        new(KeyAction.Trailer, [KeyCode.T], "Teclas.Engatar"),
        new(KeyAction.ChangeCamera, [KeyCode.V], "Teclas.Camera"),
        new(KeyAction.CameraReset, [KeyCode.R], "Teclas.CentralizarCamera"),
        new(KeyAction.WorldMap, [KeyCode.M], "Teclas.Mapa"),
        new(KeyAction.Pause, [KeyCode.Escape], "Teclas.Pausa"),
        new(KeyAction.KeyHelp, [KeyCode.F1], "Teclas.Ajuda"),
    };

    private static readonly KeyBinding[] byAction = Index();

    public static KeyBinding Of(KeyAction action) => byAction[(int)action];

    /// <summary>The first key of <paramref name="action"/>: the one named where a single key is meant.</summary>
    public static KeyCode Key(KeyAction action) => byAction[(int)action].Keys[0];

    /// <summary>Whether any key of <paramref name="action"/> is held now.</summary>
    public static bool Held(KeyAction action)
    {
        var keys = byAction[(int)action].Keys;
        for (int i = 0; i < keys.Length; i++)
            if (Input.GetKey(keys[i])) return true;
        return false;
    }

    /// <summary>Whether a key of <paramref name="action"/> went down this frame.</summary>
    public static bool Down(KeyAction action)
    {
        var keys = byAction[(int)action].Keys;
        for (int i = 0; i < keys.Length; i++)
            if (Input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>How a key is shown on the key map: its character, or the text key of its name for word keys.</summary>
    public static (string Text, bool IsTextKey) KeyLabel(KeyCode key) => key switch
    {
        KeyCode.Up => ("▲", false),
        KeyCode.Down => ("▼", false),
        KeyCode.Left => ("◀", false),
        KeyCode.Right => ("▶", false),
        KeyCode.LeftBracket => ("[", false),
        KeyCode.RightBracket => ("]", false),
        KeyCode.Comma => (",", false),
        KeyCode.Period => (".", false),
        KeyCode.Space => ("Teclas.Nome.Espaco", true),
        KeyCode.LeftShift => ("Teclas.Nome.ShiftEsquerdo", true),
        KeyCode.LeftControl => ("Teclas.Nome.CtrlEsquerdo", true),
        KeyCode.Escape => ("Teclas.Nome.Esc", true),
        _ => (key.ToString(), false),
    };

    private static KeyBinding[] Index()
    {
        var index = new KeyBinding[Enum.GetValues<KeyAction>().Length];
        foreach (var binding in Bindings)
        {
            if (index[(int)binding.Action] is not null) throw new InvalidOperationException($"The keyboard map binds {binding.Action} twice");
            index[(int)binding.Action] = binding;
        }
        for (int i = 0; i < index.Length; i++)
            if (index[i] is null) throw new InvalidOperationException($"The keyboard map has no keys for {(KeyAction)i}");
        return index;
    }
}
