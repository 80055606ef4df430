namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>Live environments by small id, so a Lua closure names its environment by an integer upvalue.</summary>
internal static class EnvironmentRegistry
{
    private static readonly Lock Gate = new();
    private static LuaEnvironment?[] _environments = new LuaEnvironment?[16];

    public static int Register(LuaEnvironment environment)
    {
        lock (Gate)
        {
            var id = Array.IndexOf(_environments, null, 1);
            if (id < 0)
            {
                id = _environments.Length;
                var grown = new LuaEnvironment?[id * 2];
                Array.Copy(_environments, grown, id);
                _environments = grown;
            }

            _environments[id] = environment;
            return id;
        }
    }

    public static void Unregister(int id)
    {
        lock (Gate)
        {
            _environments[id] = null;
        }
    }

    /// <summary>The environment, or null when it is closed or the id is not one.</summary>
    public static LuaEnvironment? Find(int id)
    {
        var environments = Volatile.Read(ref _environments);
        return (uint)id < (uint)environments.Length ? environments[id] : null;
    }

    public static LuaEnvironment Get(int id) =>
        Volatile.Read(ref _environments)[id] ?? throw new InvalidOperationException($"Lua environment {id} is closed");
}
