namespace Platform.Physics;

/// <summary>Which layers meet which: symmetric, everything by default except the two sides' own bullets.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] rows = new uint[32];
    private Scene? owner;
    private bool ownerIsNext;

    public LayerMatrix() => Reset();

    public void Reset()
    {
        for (int i = 0; i < 32; i++)
        {
            rows[i] = uint.MaxValue;
        }

        int player = Platform.Layers.NameToLayer("Player");
        int enemy = Platform.Layers.NameToLayer("Enemy");
        int playerBullet = Platform.Layers.NameToLayer("PlayerBullet");
        int enemyBullet = Platform.Layers.NameToLayer("EnemyBullet");
        Set(playerBullet, player, false);
        Set(playerBullet, playerBullet, false);
        Set(enemyBullet, enemy, false);
        Set(enemyBullet, enemyBullet, false);
        owner = Runtime.ActiveScene;
        ownerIsNext = false;
    }

    public bool Collide(int a, int b)
    {
        Follow(false);
        return Meets(a, b);
    }

    /// <summary>As <see cref="Collide"/>, for a run of pairs after one <see cref="Collide"/> has checked whose matrix it is.</summary>
    public bool Meets(int a, int b) => (uint)a < 32 && (uint)b < 32 && (rows[a] & (1u << b)) != 0;

    public void SetCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            throw new ArgumentOutOfRangeException(a < 0 || a >= 32 ? nameof(a) : nameof(b));
        }

        Follow(true);
        Set(a, b, collide);
    }

    private void Set(int a, int b, bool collide)
    {
        if (a < 0 || b < 0)
        {
            return;
        }

        if (collide)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
    }

    // The matrix belongs to one scene: a scene's builder sets it while the scene loads, and a new scene starts from the defaults.
    private void Follow(bool writing)
    {
        Scene active = Runtime.ActiveScene;
        if (!active.IsLive)
        {
            // A scene is being built: writes belong to it.
            if (writing && !ownerIsNext)
            {
                Reset();
                ownerIsNext = true;
                owner = null;
            }

            return;
        }

        if (ownerIsNext)
        {
            owner = active;
            ownerIsNext = false;
            return;
        }

        if (owner != active)
        {
            Reset();
        }
    }
}
