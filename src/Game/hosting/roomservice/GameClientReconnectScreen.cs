using Engine.Objects;
using Game.Core;

namespace MultiplayerVPS;

/// <summary>The overlay shown while <see cref="GameClientReconnect"/> tries to win a room connection back; hidden when created.</summary>
public sealed class GameClientReconnectScreen : ScreenView
{
    public static GameClientReconnectScreen? Instance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (!Instance.IsAlive()) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;
}
