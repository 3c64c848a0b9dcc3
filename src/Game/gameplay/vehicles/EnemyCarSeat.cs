using Platform;

namespace DunVortle;

/// <summary>The pose a seated gunman takes when he rises to shoot.</summary>
public enum EnemyAttackingType
{
    LeanLeft = 0,
    LeanRight = 1,
    StandUp = 2,
    SitShoot = 3,
}

/// <summary>One seat of an enemy vehicle: where its gunman sits, how he shoots and whether he drives.</summary>
public sealed class EnemyCarSeat
{
    public EnemyAttackingType AttackingType;
    public Transform? Position;
    public bool IsDriverSeat;
}
