using System.Globalization;

/// <summary>
/// What the loader, the store and the developer tools need of a table without knowing its types.
/// </summary>
public abstract class MasterTable
{
    /// <summary>The table's name: the class name without "Table" (`Unit` for `UnitTable`).</summary>
    public string TableName
    {
        get
        {
            string name = GetType().Name;
            return name.EndsWith("Table", StringComparison.Ordinal) ? name[..^"Table".Length] : name;
        }
    }

    /// <summary>The "Master Error" line of the last decode that failed, or null when it succeeded.</summary>
    public string? DecodeError { get; protected set; }

    public abstract int RecordCount { get; }

    public abstract Type KeyType { get; }

    public abstract Type RecordType { get; }

    /// <summary>Decodes the file bytes into the table; a failure leaves it empty and sets <see cref="DecodeError"/>.</summary>
    public void Initialize(byte[]? bytes) => Initialize(new ReadOnlySpan<byte>(bytes));

    /// <summary>Decodes the file's bytes (the loader's pooled buffer) into the table, keeping nothing of them.</summary>
    public abstract void Initialize(ReadOnlySpan<byte> file);

    /// <summary>Leaves the table empty because its file could not be obtained at all.</summary>
    internal void MarkUnavailable(string message)
    {
        Initialize(null);
        DecodeError = $"Master Error {TableName} : {message}";
    }

    /// <summary>All records in file order, untyped (developer tools).</summary>
    public abstract IReadOnlyList<object> RecordsUntyped();

    /// <summary>Looks a record up by the text form of its key, silently (developer tools).</summary>
    public abstract object? FindByKeyText(string keyText);
}

/// <summary>
/// A master table: the records of one file keyed by K, kept in the order in which they stand in
/// the file. Every scan visits them in that order, so sorted lookups break ties by file order.
/// </summary>
public abstract class MasterTable<K, R> : MasterTable
    where K : notnull
    where R : MasterRecord<K>
{
    /// <summary>The records by key.</summary>
    protected Dictionary<K, R> m_table = new(MasterTupleKey.Comparer<K>());

    /// <summary>The same records in file order.</summary>
    protected List<R> m_order = new();

    public override int RecordCount => m_order.Count;

    public override Type KeyType => typeof(K);

    public override Type RecordType => typeof(R);

    public override void Initialize(ReadOnlySpan<byte> file)
    {
        try
        {
            var table = new Dictionary<K, R>(MasterTupleKey.Comparer<K>());
            var order = new List<R>();
            MasterMessagePack.UnpackTableInto(file, table, order);
            m_table = table;
            m_order = order;
            DecodeError = null;
        }
        catch (Exception e)
        {
            m_table = new Dictionary<K, R>(MasterTupleKey.Comparer<K>());
            m_order = new List<R>();
            DecodeError = $"Master Error {TableName} : {e.Message}";
        }
    }

    /// <summary>The record stored under the key, or null. A miss is reported unless the key is numerically 0.</summary>
    public R? Find(K key)
    {
        if (key is not null && m_table.TryGetValue(key, out R? record))
        {
            return record;
        }
        ReportMiss(key);
        return null;
    }

    /// <summary>Whether a record is stored under the key; nothing is reported either way.</summary>
    public bool Has(K key) => key is not null && m_table.ContainsKey(key);

    /// <summary>The first record in file order that matches, or null; a miss is silent.</summary>
    public R? Find(Predicate<R> match)
    {
        foreach (R record in m_order)
        {
            if (match(record))
            {
                return record;
            }
        }
        return null;
    }

    /// <summary>A new list of the matching records, in file order.</summary>
    public List<R> FindAll(Predicate<R> match) => m_order.FindAll(match);

    public int FindCount(Predicate<R> match)
    {
        int count = 0;
        foreach (R record in m_order)
        {
            if (match(record))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>A new list of all records in file order.</summary>
    public List<R> ToList() => new(m_order);

    /// <summary>The record with the highest value of the field, the later in file order among equals; null when none.</summary>
    protected static R? LastBy<V>(List<R> records, Func<R, V> field) where V : IComparable<V>
    {
        R? best = null;
        foreach (R record in records)
        {
            if (best is null || field(record).CompareTo(field(best)) >= 0)
            {
                best = record;
            }
        }
        return best;
    }

    /// <summary>The record with the lowest value of the field, the earlier in file order among equals; null when none.</summary>
    protected static R? FirstBy<V>(List<R> records, Func<R, V> field) where V : IComparable<V>
    {
        R? best = null;
        foreach (R record in records)
        {
            if (best is null || field(record).CompareTo(field(best)) < 0)
            {
                best = record;
            }
        }
        return best;
    }

    public override IReadOnlyList<object> RecordsUntyped() => m_order;

    public override object? FindByKeyText(string keyText)
    {
        object key;
        if (typeof(K) == typeof(string))
        {
            key = keyText;
        }
        else if (typeof(K) == typeof(long) && long.TryParse(keyText, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
        {
            key = l;
        }
        else if (typeof(K) == typeof(int) && int.TryParse(keyText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
        {
            key = i;
        }
        else
        {
            return null;
        }
        return m_table.TryGetValue((K)key, out R? record) ? record : null;
    }

    private void ReportMiss(K? key)
    {
        // Callers use 0 for "none": a miss on a key that reads as the integer 0 is not a fault. Numeric keys are
        // compared as numbers, so the frequent "none" costs no text.
        if (key is int i && i == 0 || key is long l && l == 0)
        {
            return;
        }
        string text = Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
        if (key is string && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) && number == 0)
        {
            return;
        }
        MasterReport.Error($"Find Masetr Error.  Table:{GetType().Name}, type:{typeof(K).Name}, val:{text}");
    }
}
