using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Hosting;

namespace Game.Menus;

/// <summary>One room of the server browser: its name, "players/limit", a lock when it has a password, its ping colour and its join button.</summary>
public sealed class GameServerListItem : Component
{
    public static readonly Color GoodPing = new(0f, 1f, 0f, 1f);
    public static readonly Color FairPing = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color BadPing = new(1f, 0f, 0f, 1f);

    public Text? serverName;
    public Text? playerCount;
    public GameObject? passwordIcon;
    public Image? pingImage;
    public Button? connectServer;
    public GameServerListUI? parentUI;
    public HostClient.MatchInfo? matchInfo;

    private bool bound;

    public void Setup(HostClient.MatchInfo match, GameServerListUI parent)
    {
        // Bound here, not on creation: a row made at run time wakes before its widgets are given to it.
        if (!bound)
        {
            bound = true;
            connectServer?.OnClick.AddListener(() =>
            {
                if (matchInfo is not null) parentUI?.RequestConnectMatch(matchInfo);
            });
        }
        matchInfo = match;
        parentUI = parent;
        string name = match.server_name ?? "";
        if (serverName is not null) serverName.Content = name;
        UpdatePingIcon(HostClient.Instance?.GetPingMatch(match) ?? -1);
        var metadata = HostClient.GetMetadata(match);
        if (metadata is null)
        {
            Debug.LogError("[GameServerListItem] Metadata is null for server: " + name);
            if (playerCount is not null) playerCount.Content = "0/0";
            passwordIcon?.SetActive(false);
            return;
        }
        if (playerCount is not null) playerCount.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", metadata.current_players, metadata.max_players);
        passwordIcon?.SetActive(metadata.has_password);
    }

    /// <summary>Green up to 99 ms (also -1, never measured), yellow to 199, red from 200.</summary>
    public void UpdatePingIcon(int ping)
    {
        if (pingImage is not null) pingImage.Color = PingColour(ping);
    }

    public static Color PingColour(int ping) => ping <= 99 ? GoodPing : ping <= 199 ? FairPing : BadPing;
}
