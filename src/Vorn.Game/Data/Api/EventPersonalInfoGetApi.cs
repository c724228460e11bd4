/*
 * Fetches the stored address without sending any fields of its own; the reply's four strings have
 * the same names as those EventPersonalInfoUpdateAPIRequest sends.
 */
using Applet;

/// <summary>personal_info_get: the prize delivery address stored on the server.</summary>
[Serializable]
public class EventPersonalInfoGetAPIRequest : RequestPacket<EventPersonalInfoGetAPIResponse>
{
    public EventPersonalInfoGetAPIRequest() : base("personal_info_get")
    {
    }
}

[Serializable]
public class EventPersonalInfoGetAPIResponse : ResponsePacket
{
    public string user_name = "";
    public string zip_code = "";
    public string address = "";
    public string phone_number = "";
}
