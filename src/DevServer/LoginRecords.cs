using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;

namespace KnightLane.DevServer;

/// <summary>What the login server hands the gate server: the shared secret per sub-session id.</summary>
public sealed class LoginRecords
{
    private readonly ConcurrentDictionary<string, Record> records = new();

    /// <summary>Registers a fresh sub-session for a secret and returns its id.</summary>
    public string Issue(string secret)
    {
        while (true)
        {
            string subid = RandomNumberGenerator.GetInt32(10_000_000, 100_000_000).ToString(CultureInfo.InvariantCulture);
            if (records.TryAdd(subid, new Record(secret)))
            {
                return subid;
            }
        }
    }

    public bool TryGetSecret(string subid, out string secret)
    {
        bool found = records.TryGetValue(subid, out Record? record);
        secret = record?.Secret ?? string.Empty;
        return found;
    }

    /// <summary>Accepts an authentication count only when it is higher than every one before it.</summary>
    public bool TryAdvance(string subid, int version)
    {
        if (!records.TryGetValue(subid, out Record? record))
        {
            return false;
        }

        lock (record)
        {
            if (version <= record.LastVersion)
            {
                return false;
            }

            record.LastVersion = version;
            return true;
        }
    }

    private sealed class Record(string secret)
    {
        public string Secret { get; } = secret;

        public int LastVersion { get; set; }
    }
}
