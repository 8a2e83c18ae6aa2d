namespace Platform.Physics;

/// <summary>
/// Puts bodies to sleep by islands: bodies that touch while awake sleep together, once every one of them has been
/// slow for the sleep delay, so a resting stack never has a sleeping base under an awake top that keeps waking it.
/// </summary>
internal sealed class SleepIslands
{
    private int[] _parent = new int[64];
    private bool[] _awake = new bool[64];

    /// <summary>Bodies slow for long enough sleep, but only together with every awake body they touch.</summary>
    public void Update(List<RigidBody> bodies, List<int> touching, PhysicsSettings settings, float dt)
    {
        int count = bodies.Count;
        if (_parent.Length < count)
        {
            _parent = new int[count * 2];
            _awake = new bool[count * 2];
        }

        float slowest = settings.SleepSpeed;
        for (int i = 0; i < count; i++)
        {
            RigidBody body = bodies[i];
            _parent[i] = i;
            _awake[i] = false;
            if (!body.IsAwakeDynamic)
            {
                continue;
            }

            // Turning is judged by the speed it gives the body's farthest point, so big and small bodies sleep alike.
            bool slow = body.LinearVelocity.LengthSquared() < slowest * slowest && body.AngularVelocityValue.Length() * body.Reach < slowest;
            body.SleepTimer = slow ? body.SleepTimer + dt : 0f;
        }

        for (int i = 0; i + 1 < touching.Count; i += 2)
        {
            int rootA = Root(touching[i]), rootB = Root(touching[i + 1]);
            if (rootA != rootB)
            {
                _parent[Math.Max(rootA, rootB)] = Math.Min(rootA, rootB);
            }
        }

        float delay = settings.SleepDelay;
        for (int i = 0; i < count; i++)
        {
            RigidBody body = bodies[i];
            if (body.IsAwakeDynamic && body.SleepTimer < delay)
            {
                _awake[Root(i)] = true;
            }
        }

        for (int i = 0; i < count; i++)
        {
            RigidBody body = bodies[i];
            if (body.IsAwakeDynamic && !_awake[Root(i)])
            {
                body.Sleep();
                // The last step's pose still has to be written.
                body.SleepTimer = -1f;
            }
        }
    }

    private int Root(int i)
    {
        while (_parent[i] != i)
        {
            _parent[i] = _parent[_parent[i]];
            i = _parent[i];
        }

        return i;
    }
}
