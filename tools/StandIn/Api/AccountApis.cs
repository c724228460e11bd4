using System.Security.Cryptography;
using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The account-side calls after the start-up ones: age class, logout, tutorial step, account transfer (by code,
/// social account and platform sign-in), profile texts, favourite unit, history, voice setting, share reward,
/// gift codes and the news page's requests. The transfer calls of the title screen come before a login.
/// </summary>
public sealed class AccountApis : IApiModule
{
    /// <summary>The news endpoints the stand-in answers (the client's build allows the same list by default).</summary>
    public static readonly IReadOnlyList<string> NewsEndpoints = ["get_news_reward"];

    /// <summary>A name or comment the server does not accept.</summary>
    public const int StatusNgWord = 1000;

    /// <summary>The transfer id, password or sign-in names no account.</summary>
    public const int StatusNoAccount = 1004;

    /// <summary>The transfer failed.</summary>
    public const int StatusSwitchFailed = 1001;

    private const string PasswordAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public void Register(ApiRegistry apis)
    {
        apis.Register("set_age", SetAge);
        apis.Register("logout", Logout);
        apis.Register("tutorial_update", TutorialUpdate);
        apis.Register("get_switch_code", GetSwitchCode);
        apis.Register("switch_user_info_get", SwitchUserInfoGet, needsSession: false);
        apis.Register("switch_do", SwitchDo, needsSession: false);
        apis.Register("twitter_switch_do", TwitterSwitchDo, needsSession: false);
        apis.Register("apple_switch_user_info_get", AppleSwitchUserInfoGet, needsSession: false);
        apis.Register("apple_switch_do", AppleSwitchDo, needsSession: false);
        apis.Register("user_apple_info_update", UserAppleInfoUpdate);
        apis.Register("user_apple_info_delete", UserAppleInfoDelete);
        apis.Register("user_info_update", UserInfoUpdate);
        apis.Register("favorite_unit_update", FavoriteUnitUpdate);
        apis.Register("get_history", GetHistory);
        apis.Register("unit_voice_autoset_update", UnitVoiceAutosetUpdate);
        apis.Register("share_send_reward_mail", Share);
        apis.Register("get_exchange_code_reward", ExchangeCode);
        foreach (var news in NewsEndpoints)
        {
            apis.Register(news, News);
        }
    }

    private static ApiReply SetAge(ApiContext c)
    {
        var r = c.Decode<SetAgeRequest>();
        c.Book.Set("age_limit_type", r.AgeType);
        return c.Reply();
    }

    private static ApiReply Logout(ApiContext c)
    {
        c.Decode<LogoutRequest>();
        return c.Reply();
    }

    private static ApiReply TutorialUpdate(ApiContext c)
    {
        var r = c.Decode<TutorialUpdateRequest>();
        if (r.ProgressValue is < 0 or > TutorialSteps.Last)
        {
            return ApiContext.Refuse("no such tutorial step");
        }
        TutorialSteps.Reach(c.Book, r.ProgressValue);
        return c.Reply();
    }

    /// <summary>A transfer id for the account and a fresh one-time password, which the server keeps.</summary>
    private static ApiReply GetSwitchCode(ApiContext c)
    {
        c.Decode<NoFields>();
        var code = new JsonObject
        {
            ["switch_id"] = "SW" + c.Player.Text("public_id"),
            ["password"] = RandomNumberGenerator.GetString(PasswordAlphabet, 8),
        };
        c.Book.Server["switch_code"] = code;
        return c.Reply(new GetSwitchCodeResponse(PlayerBook.Text(code["switch_id"]), PlayerBook.Text(code["password"])));
    }

    private static bool SwitchCodeMatches(ApiContext c, string switchId, string password) =>
        c.Book.Server["switch_code"] is JsonObject code && switchId.Length > 0 && password.Length > 0 &&
        PlayerBook.Text(code["switch_id"]) == switchId &&
        CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(PlayerBook.Text(code["password"])), System.Text.Encoding.UTF8.GetBytes(password));

    private static ApiReply SwitchUserInfoGet(ApiContext c)
    {
        var r = c.Decode<SwitchUserInfoGetRequest>();
        if (!SwitchCodeMatches(c, r.SwitchId, r.Password))
        {
            return ApiReply.Error(StatusNoAccount);
        }
        return c.Reply(new SwitchUserInfoGetResponse(PlayerBook.Text(c.Book.User["player_name"]), PlayerBook.Int(c.Book.User["level"])));
    }

    /// <summary>
    /// Hands the account over; the password is used up. The account leaves the publisher account it was bound to:
    /// the next new install to log in (the device that took it over, with its own publisher identity) claims it.
    /// </summary>
    private static ApiReply SwitchDo(ApiContext c)
    {
        var r = c.Decode<SwitchDoRequest>();
        if (!SwitchCodeMatches(c, r.SwitchId, r.Password))
        {
            return ApiReply.Error(StatusSwitchFailed);
        }
        c.Book.Server.Remove("switch_code");
        c.Player.Root.Remove(StartUpApis.PublisherAccountField);
        return c.Reply(SwitchedTo(c));
    }

    private static ApiReply TwitterSwitchDo(ApiContext c)
    {
        var r = c.Decode<TwitterSwitchDoRequest>();
        if (r.TwitterUserId.Length == 0 || r.OauthToken.Length == 0 || r.TwitterUserId != PlayerBook.Text(c.Book.Server["twitter_user_id"]))
        {
            return ApiReply.Error(StatusNoAccount);
        }
        return c.Reply(SwitchedTo(c));
    }

    /// <summary>The stand-in's sign-in: an authorization code stands for the token "apple-token-" + code.</summary>
    private static string AppleToken(string authorizationCode) => "apple-token-" + authorizationCode;

    private static ApiReply AppleSwitchUserInfoGet(ApiContext c)
    {
        var r = c.Decode<AppleSwitchUserInfoRequest>();
        var token = AppleToken(r.AuthorizationCode);
        if (r.AuthorizationCode.Length == 0 || token != PlayerBook.Text(c.Book.Server["apple_id_token"]))
        {
            return ApiReply.Error(StatusNoAccount);
        }
        return c.Reply(new AppleSwitchUserInfoResponse(PlayerBook.Text(c.Book.User["player_name"]), PlayerBook.Int(c.Book.User["level"]), token));
    }

    private static ApiReply AppleSwitchDo(ApiContext c)
    {
        var r = c.Decode<AppleSwitchDoRequest>();
        if (r.AppleIdToken.Length == 0 || r.AppleIdToken != PlayerBook.Text(c.Book.Server["apple_id_token"]))
        {
            return ApiReply.Error(StatusNoAccount);
        }
        return c.Reply(SwitchedTo(c));
    }

    private static SwitchDoResponse SwitchedTo(ApiContext c) => new(c.Player.DeviceId, c.Player.Text("public_id"));

    private static ApiReply UserAppleInfoUpdate(ApiContext c)
    {
        var r = c.Decode<UserAppleInfoUpdateRequest>();
        if (r.AppleIdToken.Length == 0)
        {
            return ApiContext.Refuse("no sign-in token");
        }
        c.Book.Server["apple_id_token"] = r.AppleIdToken;
        return c.Reply();
    }

    private static ApiReply UserAppleInfoDelete(ApiContext c)
    {
        var r = c.Decode<UserAppleInfoDeleteRequest>();
        if (r.AppleIdToken != PlayerBook.Text(c.Book.Server["apple_id_token"]))
        {
            return ApiContext.Refuse("the sign-in is not linked to this account");
        }
        c.Book.Server.Remove("apple_id_token");
        return c.Reply();
    }

    /// <summary>Both forms (one profile text, or the story's two names); an empty name or a word on the list is refused.</summary>
    private static ApiReply UserInfoUpdate(ApiContext c)
    {
        var r = c.Decode<UserInfoUpdateRequest>();
        // The story's form always carries both names and leaves the one it does not ask for unset, which the
        // record writer sends as an empty text: there an empty name means "unchanged". A profile form carries
        // one text alone, so its empty name is a name and is refused below.
        bool bothNames = r.PlayerName is not null && r.HeroName is not null && r.Comment is null;
        var texts = new[] { ("player_name", r.PlayerName), ("hero_name", r.HeroName), ("comment", r.Comment) }
            .Where(t => t.Item2 is not null && !(bothNames && t.Item2.Length == 0)).ToList();
        if (texts.Count == 0)
        {
            throw new RequestShapeException("UserInfoUpdateRequest: no text to change");
        }
        var words = (c.Book.Server["ng_words"] as JsonArray)?.Select(PlayerBook.Text).Where(w => w.Length > 0).ToList() ?? [];
        foreach (var (name, text) in texts)
        {
            if ((name != "comment" && text!.Trim().Length == 0) || words.Any(w => text!.Contains(w, StringComparison.Ordinal)))
            {
                return ApiReply.Error(StatusNgWord, "這個名稱無法使用。");
            }
        }
        foreach (var (name, text) in texts)
        {
            c.Book.Set(name, text);
        }
        // The prologue's names are tutorial steps of their own: the client sends no step for them, the server
        // moves the progress on when the name that the step stands for is taken.
        if (bothNames)
        {
            int progress = TutorialSteps.Progress(c.Book);
            if (progress == TutorialSteps.FirstGacha && texts.Any(t => t.Item1 == "player_name"))
            {
                c.Book.Set("progress_value", TutorialSteps.PlayerName);
            }
            else if (progress == TutorialSteps.PlayerName && texts.Any(t => t.Item1 == "hero_name"))
            {
                c.Book.Set("progress_value", TutorialSteps.HeroName);
            }
        }
        return c.Reply();
    }

    private static ApiReply FavoriteUnitUpdate(ApiContext c)
    {
        var r = c.Decode<FavoriteUnitUpdateRequest>();
        var book = c.Book;
        if (book.Unit(r.UserUnitId) is not { } unit)
        {
            return ApiContext.Refuse("no such unit");
        }
        foreach (var other in book.Units.OfType<JsonObject>().Where(u => PlayerBook.Int(u["is_favorite"]) != 0))
        {
            other["is_favorite"] = 0;
            book.TouchUnit(other);
        }
        unit["is_favorite"] = 1;
        book.TouchUnit(unit);
        var favorite = book.Container("favorite");
        favorite["user_unit_id"] = r.UserUnitId;
        favorite["operated_at"] = book.NowText;
        book.TouchWhole("favorite");
        return c.Reply();
    }

    private static ApiReply GetHistory(ApiContext c)
    {
        c.Decode<NoFields>();
        var history = PlayerBook.Child(c.Book.Server, "history");
        return c.Reply(new GetHistoryResponse(PlayerBook.Int(history["unit_get_count"]), PlayerBook.Int(history["quest_complete_count"]),
            PlayerBook.Int(history["dispatch_complete_count"])));
    }

    private static ApiReply UnitVoiceAutosetUpdate(ApiContext c)
    {
        var r = c.Decode<UnitVoiceAutosetUpdateRequest>();
        if (r.AutosetFlag is not (0 or 1))
        {
            return ApiContext.Refuse("the flag is 0 or 1");
        }
        c.Book.Set("unit_voice_autoset", r.AutosetFlag);
        return c.Reply();
    }

    /// <summary>The first share's reward goes out by mail, once.</summary>
    private static ApiReply Share(ApiContext c)
    {
        c.Decode<ShareRequest>();
        var book = c.Book;
        if (book.Server["share_rewarded"] is null)
        {
            book.SendMail("分享獎勵", "感謝您的分享。", PlayerBook.Triples(book.Server["share_reward"]));
            book.Server["share_rewarded"] = true;
            c.Player.Root["is_first_share"] = false;
        }
        return c.Reply();
    }

    /// <summary>A known, unused code sends its presents by mail and answers true; any other answers false.</summary>
    private static ApiReply ExchangeCode(ApiContext c)
    {
        var r = c.Decode<ExchangeCodeRequest>();
        var book = c.Book;
        var used = PlayerBook.List(book.Server, "used_exchange_codes");
        var presents = (book.Server["exchange_codes"] as JsonObject)?[r.ExchangeCode];
        if (presents is null || used.Any(u => PlayerBook.Text(u) == r.ExchangeCode))
        {
            return c.Reply(new ExchangeCodeResponse(false));
        }
        used.Add(r.ExchangeCode);
        book.SendMail("序號兌換", "序號 " + r.ExchangeCode + " 的獎勵。", PlayerBook.Triples(presents));
        return c.Reply(new ExchangeCodeResponse(true));
    }

    /// <summary>A news page's reward request: the reward of that news goes out by mail, once per news.</summary>
    private static ApiReply News(ApiContext c)
    {
        var r = c.Decode<NewsRequest>();
        var book = c.Book;
        var key = r.MasterId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var taken = PlayerBook.List(book.Server, "news_taken");
        if ((book.Server["news_rewards"] as JsonObject)?[key] is { } presents && !taken.Any(t => PlayerBook.Int(t) == r.MasterId))
        {
            taken.Add(r.MasterId);
            book.SendMail("公告獎勵", "公告的獎勵。", PlayerBook.Triples(presents));
        }
        return c.Reply(new NewsResponse(book.UnreadMailCount));
    }

    // ---- shapes ----

    private sealed record SetAgeRequest(int AgeType);
    private sealed record LogoutRequest(string UserId);
    private sealed record TutorialUpdateRequest(int ProgressValue);
    private sealed record GetSwitchCodeResponse(string SwitchId, string Password);
    private sealed record SwitchUserInfoGetRequest(string SwitchId, string Password, int PlatformType);
    private sealed record SwitchUserInfoGetResponse(string PlayerName, int Level);
    private sealed record SwitchDoRequest(string SwitchId, string Password, int PlatformType);
    private sealed record SwitchDoResponse(string DeviceId, string PublicId);
    private sealed record TwitterSwitchDoRequest(string TwitterUserId, string OauthToken, int PlatformType);
    private sealed record AppleSwitchUserInfoRequest(string AuthorizationCode, string Nonce, int PlatformType);
    private sealed record AppleSwitchUserInfoResponse(string PlayerName, int Level, string AppleIdToken);
    private sealed record AppleSwitchDoRequest(string AppleIdToken, int PlatformType);
    private sealed record UserAppleInfoUpdateRequest(string AppleIdToken);
    private sealed record UserAppleInfoDeleteRequest(string AppleIdToken);
    private sealed record UserInfoUpdateRequest(string? PlayerName = null, string? HeroName = null, string? Comment = null);
    private sealed record FavoriteUnitUpdateRequest(long UserUnitId);
    private sealed record GetHistoryResponse(int UnitGetCount, int QuestCompleteCount, int DispatchCompleteCount);
    private sealed record UnitVoiceAutosetUpdateRequest(int AutosetFlag);
    private sealed record ShareRequest(string UserIdShare, string DeviceIdShare);
    private sealed record ExchangeCodeRequest(string UserId, string DeviceId, string ExchangeCode);
    private sealed record ExchangeCodeResponse(bool Status);
    private sealed record NewsRequest(int MasterId);
    private sealed record NewsResponse(int UnreadMailNum);
}
