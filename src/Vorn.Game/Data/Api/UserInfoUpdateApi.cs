using Applet;

/// <summary>user_info_update from the profile: each subclass carries the one text it changes.</summary>
[Serializable]
public abstract class ProfileUserInfoUpdateRequest : RequestPacket<Comic.UserInfoUpdateResponse>
{
    protected ProfileUserInfoUpdateRequest() : base("user_info_update")
    {
    }
}

[Serializable]
public class UserPlayerNameUpdateRequest : ProfileUserInfoUpdateRequest
{
    public string player_name = "";
}

[Serializable]
public class UserHeroNameUpdateRequest : ProfileUserInfoUpdateRequest
{
    public string hero_name = "";
}

[Serializable]
public class UserCommentUpdateRequest : ProfileUserInfoUpdateRequest
{
    public string comment = "";
}

namespace Comic
{
    /// <summary>
    /// user_info_update from the story's name input: both names, the one not asked for left unset (on the wire an
    /// unset text is empty, which the server reads as "unchanged").
    /// </summary>
    [Serializable]
    public class UserInfoUpdateRequest : RequestPacket<Comic.UserInfoUpdateResponse>
    {
        public string? player_name;
        public string? hero_name;

        public UserInfoUpdateRequest() : base("user_info_update")
        {
        }
    }

    /// <summary>The reply of both forms; status 1000 means the name or comment was rejected.</summary>
    [Serializable]
    public class UserInfoUpdateResponse : ResponsePacket
    {
    }
}
