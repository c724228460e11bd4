using Applet;

/// <summary>dispatch_end: the finished errand leaves the user model through the removal key.</summary>
[Serializable]
public class DispatchEndRequest : RequestPacket<DispatchEndResponse>, IAppliedOnce
{
    public long user_dispatch_id;

    public DispatchEndRequest() : base("dispatch_end")
    {
    }
}

[Serializable]
public class DispatchEndResponse : ResponsePacket
{
    public Reward[] reward = [];
    public Result[] result = [];
    /// <summary>Carried, not read.</summary>
    public int total_point;
    /// <summary>Above 0 when an errand experience event applied: the cards show its experience-up icon.</summary>
    public int exp_event_id;

    /// <summary>One reward as an object triple, with its new flag and unique id.</summary>
    [Serializable]
    public class Reward
    {
        public int object_type;
        public int object_id;
        public int amount;
        public int is_new;
        public int unique_id;
    }

    /// <summary>Per unit sent: the memo shown and its performance.</summary>
    [Serializable]
    public class Result
    {
        public long user_unit_id;
        public int dispatch_memo_id;
        public int performance;
    }
}
