namespace Norva.Lib;

/// <summary>A date-time as its tick count, for serialisers that can't write dates.</summary>
public struct JsonDateTime
{
    public long v;

    public static implicit operator DateTime(JsonDateTime value) => new(value.v, DateTimeKind.Unspecified);

    public static implicit operator JsonDateTime(DateTime value) => new() { v = value.Ticks };
}

/// <summary>A time span as its tick count.</summary>
public struct JsonTimeSpan
{
    public long v;

    public static implicit operator TimeSpan(JsonTimeSpan value) => new(value.v);

    public static implicit operator JsonTimeSpan(TimeSpan value) => new() { v = value.Ticks };
}
