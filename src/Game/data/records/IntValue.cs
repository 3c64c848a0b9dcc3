using System.Collections;
using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;
using Tavik.Utilities;

namespace DunVortle;

public delegate void OnIntValueUpdate(int previousValue, int newValue);

/// <summary>A saved integer under a fixed key; every change saves at once and is announced.</summary>
public class IntValue : SaveData
{
    private readonly string _key;

    public IntValue(string key) => _key = key;

    public event OnIntValueUpdate? onValueUpdate;

    public override string Key => _key;

    /// <summary>Stores without saving or announcing.</summary>
    public int Value { get; set; }

    /// <summary>Announces (old, new) while <see cref="Value"/> still reads the old value, then stores and saves.</summary>
    public void SetValue(int value)
    {
        Raise(Value, value);
        Value = value;
        Save();
    }

    /// <summary>Adds (negative to spend), announces with the new value already stored, then saves.</summary>
    public void GainValue(int value)
    {
        int previous = Value;
        Value = Sum(previous, value);
        Raise(previous, Value);
        Save();
    }

    /// <summary>Adds and saves at once; announces after <paramref name="delayDispatch"/> seconds of real time.</summary>
    public void GainValue(int value, float delayDispatch)
    {
        int previous = Value;
        Value = Sum(previous, value);
        Save();
        FlowletsRunner.Instance.StartFlowlets(RaiseLater(previous, Value, delayDispatch));
    }

    // Stops at the ends of the integer range: a purse past the largest value must not turn into a debt.
    private static int Sum(int value, int gain) => (int)Math.Clamp((long)value + gain, int.MinValue, int.MaxValue);

    public override JsonObject Serialized() => new() { ["value"] = Value };

    /// <summary>Takes "value" without announcing; an object without an integer "value" changes nothing.</summary>
    public override void DeSerialized(JsonObject data)
    {
        if (JsonRead.TryInt(JsonRead.Member(data, "value"), out int value))
        {
            Value = value;
        }
    }

    /// <summary>Back to the stored value (0 when nothing is stored); answers the value before, for the announcement.</summary>
    internal int ReloadQuietly()
    {
        int previous = Value;
        Value = 0;
        Load();
        return previous;
    }

    internal void AnnounceReload(int previous)
    {
        if (Value != previous)
        {
            Raise(previous, Value);
        }
    }

    internal void Raise(int previous, int value)
    {
        OnIntValueUpdate? listeners = onValueUpdate;
        if (listeners == null)
        {
            return;
        }

        try
        {
            listeners(previous, value);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // Real time: the daily-gift panel announces its reward while the game may be paused by the time scale.
    private IEnumerator RaiseLater(int previous, int value, float delay)
    {
        yield return new WaitRealSeconds(delay);
        Raise(previous, value);
    }
}
