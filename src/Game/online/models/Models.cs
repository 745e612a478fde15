using System.Text.Json.Serialization;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Online.Models;

// The server's JSON records. Field names are the wire names; the order of the fields is the order on the wire.

/// <summary>The wire envelope of every server request and answer.</summary>
public sealed class Data
{
    public bool success;
    /// <summary>Base64 of the AES-encrypted payload.</summary>
    public string? data;
}

public sealed class User
{
    public bool IsFetchFormService;
    /// <summary>Starts as the stored user type (newcomer when no game is running to read it from).</summary>
    public UserType Type = Runtime.HasCurrent ? (UserType)PlayerDataStorage.GetUserType() : UserType.Novice;
    public int user_id;
    public string? username = "";
    public string? avatar_url = "";
    public int balance;
    public int balance_token;
    public int balance_energy;
    public string? device_id = "";
    public string? facebook_id = "";
    public string? gp_id = "";
    public string? city = "";
    public string? country = "";
    public int gender;
    public string? email = "";
    /// <summary>Kept in memory only.</summary>
    [JsonIgnore] public DateTime last_login;
    public string? token = "";
    public string? refer_code = "";
    public int refer_user;
    public string? profile = "";
    public bool isInvited;
    public string? InvitedCode = "";
    public int ranking_tokens;
    public int ranking;
    public bool can_redeem;
    public int valuableBookStage;
}

/// <summary>The answers of the two IP-information services; each fills the fields it knows.</summary>
public sealed class IPInfo
{
    public string? ip;
    public string? city;
    public string? region;
    public string? country;
    public string? country_code;
    public string? countryCode;
    public string? country_name;
    public bool in_eu;
    public string? postal;
    public float longitude;
    public float latitude;
    public string? timezone;
    public string? currency;
    public string? languages;
    public string? org;
}

public sealed class GameConfigs
{
    public int[]? lottoReward;
    public string[]? lottoRewardType;
    public GiftReward? giftReward;
    public bool canRedeem;
    public Cost? cost;
    public Daily? daily;
    public Global? global;
}

public sealed class GiftReward
{
    public int[]? daily_bonus;
    public int bind_facebook;
    public int watch_video;
}

public sealed class Cost
{
    public int reward0;
    public int reward1;
    public int reward2;
    public int lotto;
}

public sealed class Daily
{
    public int scratch;
    public int lotto;
    public int reward;
    public int video;
    public int share;
}

public sealed class Global
{
    public bool canRedeem;
    public int minRedeemAmount;
    public int[]? daily_ranking_reward;
}

/// <summary>Request of the push-token upload.</summary>
public sealed class FirebaseToken
{
    public string? token;
}

/// <summary>Answer of the push-token upload.</summary>
public sealed class FirebaseTokenCallBack
{
    public bool success;
}

/// <summary>A topic (un)subscription of this device.</summary>
public sealed class TopicRequest
{
    public string? topic;
}

/// <summary>One message pushed by the server.</summary>
public sealed class PushMessage
{
    public long id;
    public string? from;
    public string? title;
    public string? body;
    public string? channel_id;
    public string? link;
    public Dictionary<string, string>? data;
}

/// <summary>The messages waiting for this device.</summary>
public sealed class PushMessageList
{
    public List<PushMessage>? messages;
}

/// <summary>The answer of the remote-configuration fetch: key to value (numbers, booleans or texts).</summary>
public sealed class RemoteConfigValues
{
    public Dictionary<string, System.Text.Json.JsonElement>? values;
    /// <summary>Seconds the server asks the client to wait before the next fetch; 0 when none.</summary>
    public int throttle_seconds;
}

/// <summary>What the two IP-information services told; not persisted.</summary>
public sealed class IpInfoGroup
{
    private static readonly string[] BlockedCities = { "Cupertino", "San JosÃ©", "San Jose", "Reno", "Austin" };
    private static readonly string[] BlockedOrgs = { "apple", "facebook", "google" };

    public IPInfo? IPInfo_1;
    public IPInfo? IPInfo_2;

    public bool HaveValidIp() => IPInfo_1 != null || IPInfo_2 != null;

    public IPInfo? GetValidIp() => IPInfo_1 ?? IPInfo_2;

    public bool IsIPAvailable()
    {
        if (IsBlockedCity(IPInfo_1) || IsBlockedCity(IPInfo_2)) return false;
        if (IPInfo_1?.country == "SG" || IPInfo_2?.countryCode == "SG") return false;
        if (IsBlockedOrg(IPInfo_1) || IsBlockedOrg(IPInfo_2)) return false;
        return true;
    }

    private static bool IsBlockedCity(IPInfo? info) => info?.city != null && Array.IndexOf(BlockedCities, info.city) >= 0;

    private static bool IsBlockedOrg(IPInfo? info)
    {
        if (info?.org == null) return false;
        var org = info.org.ToLowerInvariant();
        foreach (var word in BlockedOrgs)
            if (org.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }
}
