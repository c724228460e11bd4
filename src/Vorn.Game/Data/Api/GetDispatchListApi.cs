/*
 * Lists errands as nested Dispatch records, whose user_dispatch_id is the key that the dispatch
 * start, end and cancel requests send.
 */
using Applet;

/// <summary>get_dispatch_list: the errands on offer and under way.</summary>
[Serializable]
public class GetDispatchListRequest : RequestPacket<GetDispatchListResponse>
{
    public GetDispatchListRequest() : base("get_dispatch_list")
    {
    }
}

[Serializable]
public class GetDispatchListResponse : ResponsePacket
{
    public Dispatch[] dispatch_list = [];

    [Serializable]
    public class Dispatch
    {
        public long user_dispatch_id;
        /// <summary>The errand's master id.</summary>
        public int dispatch_id;
        public string end_time = "";
        public string appearance_finish_time = "";
        /// <summary>
        /// Has the name and type of the list in DispatchStartRequest, which holds the units sent.
        /// </summary>
        public long[] user_unit_id_list = [];
    }
}
