using XNetWork;

namespace KnightLane.DevServer;

/// <summary>
/// The module and message ids the development game server speaks. The content's protocol script
/// ("getModuleID"/"getMsgID") must answer the same numbers; this table is the one place they are set.
/// </summary>
public sealed class DevProtocol : IMessageIds
{
    public const int AccountModule = 1;
    public const int GameModule = 2;
    public const int TestModule = 9;

    /// <summary>Client to server: the gate's reply, passed on after authentication.</summary>
    public const int AccountLoginRequest = 101;

    /// <summary>Server to client: the player id once the login request matches.</summary>
    public const int AccountLoginResponse = 102;

    /// <summary>Server to client: a message the server pushes unasked.</summary>
    public const int GameNotice = 201;

    /// <summary>Client to server: the end of a battle, JSON {"winner": "Knight" or "Enemy", "duration": game seconds}.</summary>
    public const int BattleResult = 202;

    /// <summary>Server to client: the battle result was recorded; the body is its number on this server.</summary>
    public const int BattleResultResponse = 203;

    /// <summary>Client to server: any body; answered by <see cref="EchoResponse"/> with the same body.</summary>
    public const int EchoRequest = 901;

    public const int EchoResponse = 902;

    /// <summary>Error codes of replies that go to the scripts' "errorMsg".</summary>
    public const int CodeBadRequest = 400;
    public const int CodeBadLogin = 401;
    public const int CodeNotLoggedIn = 403;
    public const int CodeUnknownMessage = 404;

    public static readonly IReadOnlyDictionary<string, int> Modules = new Dictionary<string, int>
    {
        ["Account"] = AccountModule,
        ["Game"] = GameModule,
        ["Test"] = TestModule,
    };

    public static readonly IReadOnlyDictionary<string, int> Messages = new Dictionary<string, int>
    {
        ["AccountLoginRequest"] = AccountLoginRequest,
        ["AccountLoginResponse"] = AccountLoginResponse,
        ["GameNotice"] = GameNotice,
        ["BattleResult"] = BattleResult,
        ["BattleResultResponse"] = BattleResultResponse,
        ["EchoRequest"] = EchoRequest,
        ["EchoResponse"] = EchoResponse,
    };

    public int GetModuleID(string moduleName) => Modules.TryGetValue(moduleName, out int id)
        ? id : throw new KeyNotFoundException($"Unknown module name '{moduleName}'.");

    public int GetMsgID(string msgName) => Messages.TryGetValue(msgName, out int id)
        ? id : throw new KeyNotFoundException($"Unknown message name '{msgName}'.");
}
