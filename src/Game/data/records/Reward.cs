namespace DunVortle;

public enum RewardType
{
    MONEY = 0,
    GOLD = 1,
}

/// <summary>An amount of one currency, set on levels and missions.</summary>
public class Reward
{
    public RewardType type;
    public int value;

    public Reward()
    {
    }

    public Reward(RewardType type, int value)
    {
        this.type = type;
        this.value = value;
    }

    public RewardType Type => type;

    public int Value => value;

    /// <summary>Credits the player: the record saves and announces the change.</summary>
    public void GainReward()
    {
        switch (type)
        {
            case RewardType.GOLD:
                UserData.Gold.GainValue(value);
                break;
            case RewardType.MONEY:
                UserData.Money.GainValue(value);
                break;
        }
    }

    public Reward Copy() => new(type, value);
}
