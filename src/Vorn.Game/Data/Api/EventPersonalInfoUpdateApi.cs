using Applet;

/// <summary>personal_info_update: stores the prize delivery address.</summary>
[Serializable]
public class EventPersonalInfoUpdateAPIRequest : RequestPacket<EventPersonalInfoUpdateAPIResponse>
{
    public string user_name = "";
    public string zip_code = "";
    public string address = "";
    public string phone_number = "";

    // For the record reader, which makes a record before it fills it.
    private EventPersonalInfoUpdateAPIRequest() : this("", "", "", "")
    {
    }

    public EventPersonalInfoUpdateAPIRequest(string userName, string zipCode, string address, string phoneNumber) : base("personal_info_update")
    {
        user_name = userName ?? "";
        zip_code = zipCode ?? "";
        this.address = address ?? "";
        phone_number = phoneNumber ?? "";
    }
}

[Serializable]
public class EventPersonalInfoUpdateAPIResponse : ResponsePacket
{
    /// <summary>The reply's user-data delta as a record of its own.</summary>
    public User? user_update;
}
