using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Vorn.Engine;

/// <summary>
/// MessagePack in map mode: a record is a map from member name to value, one entry per public field.
/// Maps decoded as <see cref="OrderedDictionary{TKey,TValue}"/> keep their entries in file order.
/// The options are built once and only read afterwards, so decodes may run on several worker tasks at once.
/// </summary>
public static class MessagePackData
{
    /// <summary>Map mode by member name; data is treated as untrusted (bounded depth, collision-resistant hashing).</summary>
    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(OrderedMapResolver.Instance, ContractlessStandardResolver.Instance))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Serialize<T>(T value) => MessagePackSerializer.Serialize(value, Options);

    /// <summary>Decodes one value; throws <see cref="MessagePackSerializationException"/> on damaged or mismatched data.</summary>
    public static T Deserialize<T>(ReadOnlyMemory<byte> bytes) => MessagePackSerializer.Deserialize<T>(bytes, Options);

    /// <summary>Decodes on a worker task of the thread pool; poll <see cref="WorkerTask{T}.IsDone"/> from the main thread.</summary>
    public static WorkerTask<T> DeserializeOnWorker<T>(byte[] bytes) => WorkerTask.Run(() => Deserialize<T>(bytes));
}

/// <summary>Gives the file-order map formatter for every <see cref="OrderedDictionary{TKey,TValue}"/>.</summary>
public sealed class OrderedMapResolver : IFormatterResolver
{
    public static readonly OrderedMapResolver Instance = new();

    private OrderedMapResolver() { }

    public IMessagePackFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

    private static class Cache<T>
    {
        public static readonly IMessagePackFormatter<T>? Formatter = Create();

        private static IMessagePackFormatter<T>? Create()
        {
            var type = typeof(T);
            if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(OrderedDictionary<,>)) return null;
            var formatter = typeof(OrderedMapFormatter<,>).MakeGenericType(type.GetGenericArguments());
            return (IMessagePackFormatter<T>)Activator.CreateInstance(formatter)!;
        }
    }
}

/// <summary>A MessagePack map as an ordered dictionary, entries in file order. A key that repeats keeps
/// its first place and takes the later value.</summary>
public sealed class OrderedMapFormatter<TKey, TValue> : IMessagePackFormatter<OrderedDictionary<TKey, TValue>?>
    where TKey : notnull
{
    public void Serialize(ref MessagePackWriter writer, OrderedDictionary<TKey, TValue>? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        var keys = options.Resolver.GetFormatterWithVerify<TKey>();
        var values = options.Resolver.GetFormatterWithVerify<TValue>();
        writer.WriteMapHeader(value.Count);
        foreach (var pair in value)
        {
            keys.Serialize(ref writer, pair.Key, options);
            values.Serialize(ref writer, pair.Value, options);
        }
    }

    public OrderedDictionary<TKey, TValue>? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        var keys = options.Resolver.GetFormatterWithVerify<TKey>();
        var values = options.Resolver.GetFormatterWithVerify<TValue>();
        int count = reader.ReadMapHeader();
        // The count comes from the data: do not let it size the allocation unchecked.
        var map = new OrderedDictionary<TKey, TValue>(Math.Min(count, 1 << 16), options.Security.GetEqualityComparer<TKey>());
        options.Security.DepthStep(ref reader);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var key = keys.Deserialize(ref reader, options);
                map[key] = values.Deserialize(ref reader, options);
            }
        }
        finally
        {
            reader.Depth--;
        }
        return map;
    }
}
