using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// The analytics events. Each goes through the publisher SDK to three services in this order: the
/// attribution service with the event's token, the app-analytics service and the social-network
/// app-events service, each with the same parameters. Once-only events keep their flags in the
/// preference store (or the stored settings) under keys that end with the account's device id.
/// </summary>
public static class ZqEvent
{
    /// <summary>Price tiers of a purchase, by price master id.</summary>
    public static readonly IReadOnlyDictionary<int, string> PurchaseKey = new Dictionary<int, string>
    {
        [10] = "purchase_HK8",
        [20] = "purchase_HK38",
        [30] = "purchase_HK78",
        [40] = "purchase_HK158",
        [50] = "purchase_HK318",
        [60] = "purchase_HK618",
        [70] = "purchase_30D",
    };

    /// <summary>Story progress marks, by episode id.</summary>
    public static readonly IReadOnlyDictionary<int, string> ChapterKey = new Dictionary<int, string>
    {
        [0] = "chapter_0_0",
        [100100103] = "chapter_0_1",
        [100100203] = "chapter_0_2",
        [100100303] = "chapter_0_3",
        [100100403] = "chapter_0_4",
        [100100501] = "chapter_0_5",
        [100200103] = "chapter_1_1",
        [100200207] = "chapter_1_2",
        [100200313] = "chapter_1_3",
        [100200405] = "chapter_1_4",
        [100200506] = "chapter_1_5",
    };

    private static readonly (int Level, string Name)[] LevelMilestones =
    [
        (30, "levelup_30"), (25, "levelup_25"), (20, "levelup_20"), (15, "levelup_15"), (10, "levelup_10"), (5, "levelup_5"), (3, "levelup_3"),
    ];

    /// <summary>The open id and public id of the logged-in user; none of either before the first login.</summary>
    private static (string? OpenId, string? PublicId) CurrentUser() =>
        User.IsValid() ? (User.This()!.open_id, User.This()!.public_id) : (null, null);

    private static string DeviceId => ZqSDKMgr.DeviceId();

    /// <summary>The user entries most events carry.</summary>
    public static Dictionary<string, string> AddUserInfo(Dictionary<string, string>? dic = null)
    {
        dic ??= [];
        var (openId, publicId) = CurrentUser();
        dic["open_id"] = openId ?? "null";
        dic["role_id"] = publicId ?? "null";
        dic["server_id"] = NetworkSystem.GetServerID();
        return dic;
    }

    private static void Send(string name, Dictionary<string, string>? dic)
    {
        ZqOverseasEvent.addAttributionEvent(AnalyticsTokens.Of(name), dic, null);
        ZqOverseasEvent.addAppAnalyticsEvent(name, dic);
        ZqOverseasEvent.addFBEvent(name, dic);
    }

    private static void SendPurchase(string name, double price, string currency, string transactionId, Dictionary<string, string> dic)
    {
        ZqOverseasEvent.addAttributionPurchaseEvent(AnalyticsTokens.Of(name), price, currency, transactionId, dic, null);
        ZqOverseasEvent.addAppAnalyticsEvent(name, dic);
        ZqOverseasEvent.addFBEvent(name, dic);
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static void Activation()
    {
        if (Preferences.GetInt("Activation", 0) != 0)
            return;
        Send("activation", new Dictionary<string, string> { ["AppId"] = ZqDataSupport.getAppId() });
        Preferences.SetInt("Activation", 1);
        Preferences.Save();
    }

    public static void Account_create(string open_id) => Send("account_create", new Dictionary<string, string> { ["open_id"] = open_id ?? "" });

    public static void Bind_complete(ZqUserData? user)
    {
        var dic = new Dictionary<string, string> { ["bind_type"] = user?.sdkType ?? "" };
        Send("bind_complete", AddUserInfo(dic));
    }

    public static void Resource_download() => Send("resource_download", null);

    public static void Choose_download() => Send("choose_download", null);

    public static void Download_complete() => Send("download_complete", null);

    public static void Role_create() => Send("role_create", AddUserInfo());

    public static void Role_login() => Send("role_login", AddUserInfo());

    public static void Role_logout() => Send("role_logout", AddUserInfo());

    public static void Tutorial_complete() => Send("tutorial_complete", AddUserInfo());

    public static void Share(string share_type, string share_desc)
    {
        var dic = AddUserInfo();
        dic["share_type"] = share_type ?? "";
        dic["share_desc"] = share_desc ?? "";
        Send("share", dic);
    }

    public static void Purchase_intention(string? product_id)
    {
        if (string.IsNullOrEmpty(product_id))
            return;
        var dic = AddUserInfo();
        dic["product_id"] = product_id;
        Send("purchase_intention", dic);
    }

    /// <summary>Does nothing: the first purchase is reported by <see cref="Purchase"/>.</summary>
    public static void Purchase_first(Dictionary<string, string>? dic)
    {
    }

    public static void Purchase(string product_id, string price, string currency, string transactionId, bool first, int price_id)
    {
        Dictionary<string, string> Entries()
        {
            var dic = AddUserInfo();
            dic["product_id"] = product_id ?? "";
            dic["transactionId"] = transactionId ?? "";
            dic["price"] = price ?? "";
            dic["currency"] = currency ?? "";
            return dic;
        }
        // The shop passes the price record's price; a text that is no number counts as 0.
        _ = double.TryParse(price, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount);
        var entries = Entries();
        if (first)
            SendPurchase("purchase_first", amount, currency ?? "", transactionId + "_first", entries);
        SendPurchase("purchase", amount, currency ?? "", transactionId ?? "", entries);
        if (PurchaseKey.TryGetValue(price_id, out var tier))
            SendPurchase(tier, amount, currency ?? "", transactionId + "_" + tier[(tier.IndexOf('_') + 1)..], Entries());
    }

    public static void Pray_intention(int id)
    {
        var dic = AddUserInfo();
        dic["id"] = Text(id);
        Send("pray_intention", dic);
    }

    /// <summary>A confirmed draw: by cost type 4, or cost type 3 drawing 10 or 1; nothing for any other button.</summary>
    public static void normal_pray(int buttonId, int consumeType, int dropCount)
    {
        var name = (consumeType, dropCount) switch
        {
            (4, _) => "normal_pray_10p",
            (3, 10) => "normal_pray_10",
            (3, 1) => "normal_pray_1",
            _ => null,
        };
        if (name == null)
            return;
        var dic = AddUserInfo();
        dic["id"] = Text(buttonId);
        Send(name, dic);
    }

    /// <summary>The level-up event when the level passes the one stored for this device, then the highest milestone reached, once each.</summary>
    public static void Role_levelup(int postlevel)
    {
        var registry = RegistrySystem.This();
        var key = "Role_levelup_" + DeviceId;
        var stored = registry.TryGetInt(key, 1);
        if (stored < postlevel)
        {
            var dic = AddUserInfo();
            dic["prelevel"] = Text(stored);
            dic["postlevel"] = Text(postlevel);
            Send("role_levelup", dic);
            registry.SetValue(key, postlevel);
            registry.Write();
        }
        foreach (var (level, name) in LevelMilestones)
        {
            if (postlevel < level)
                continue;
            var flag = "Levelup" + name + "_" + DeviceId;
            if (Preferences.GetInt(flag, 0) != 0)
                return;
            var dic = AddUserInfo();
            dic["level"] = Text(postlevel);
            Send(name, dic);
            Preferences.SetInt(flag, 1);
            Preferences.Save();
            return;
        }
    }

    public static void Chapter_complete(int sectrecId)
    {
        var flag = "Chapter_complete_" + DeviceId + "_" + Text(sectrecId);
        if (Preferences.GetInt(flag, 0) != 0)
            return;
        var dic = AddUserInfo();
        dic["sectrecId"] = Text(sectrecId);
        Send("chapter_complete", dic);
        Preferences.SetInt(flag, 1);
        Preferences.Save();
    }

    public static void Chapter(int episodeID)
    {
        if (!ChapterKey.TryGetValue(episodeID, out var name))
            return;
        var flag = "chapter_" + name + "_" + DeviceId;
        if (Preferences.GetInt(flag, 0) != 0)
            return;
        var dic = AddUserInfo();
        dic["sectrecId"] = Text(episodeID);
        Send(name, dic);
        Preferences.SetInt(flag, 1);
        Preferences.Save();
    }
}

/// <summary>
/// The attribution service's token of each event name: six lower-case letters and digits, derived from the
/// name, so every event has a fixed token of its own without a table to keep.
/// </summary>
public static class AnalyticsTokens
{
    public static string Of(string eventName)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(eventName));
        const string alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
        var chars = new char[6];
        for (var i = 0; i < chars.Length; i++)
            chars[i] = alphabet[hash[i] % alphabet.Length];
        return new string(chars);
    }
}
