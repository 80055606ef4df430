/*
 * Serves one game client per ServeAsync call in two stages: a length-prefixed token is checked
 * against the secrets in LoginRecords and answered with a ticket, then framed messages are read
 * until the connection ends or the framing breaks. The client must send that ticket back as its
 * account login before other messages are served. Replies and pushed messages go through the
 * session's queue, which one writer task drains, so frames from several threads do not interleave
 * on the stream.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Tools;
using XNetWork;

namespace KnightLane.DevServer;

/// <summary>
/// The gate and game server: checks the signed authentication token, answers it, then speaks framed
/// game messages: the forwarded account login, an echo, and messages pushed by <see cref="Push"/>.
/// Framing faults close the connection, as a strict server would.
/// </summary>
public sealed class GateServer(DevServerSettings settings, LoginRecords records) : TcpServer(settings, settings.GatePort)
{
    private readonly ConcurrentDictionary<GateSession, bool> sessions = new();
    private readonly ConcurrentQueue<BattleRecord> results = new();
    private int nextPlayer = 10000;

    /// <summary>Sessions whose account login has been accepted.</summary>
    public int LoggedInCount => sessions.Keys.Count(s => s.LoggedIn);

    /// <summary>Battle results the clients reported, in arrival order.</summary>
    public IReadOnlyList<BattleRecord> Results => [.. results];

    /// <summary>Sends a game message to every logged-in client; returns how many got it.</summary>
    public int Push(int moduleId, int msgId, string body, int code = 0)
    {
        byte[] frame = GameMessageFrame.Build(moduleId, msgId, body, 1, code);
        int sent = 0;
        foreach (GateSession session in sessions.Keys)
        {
            // A frame counts once the queue takes it; the network write comes later, and a closed
            // session's queue returns false.
            if (session.LoggedIn && session.Send(frame))
            {
                sent++;
            }
        }

        return sent;
    }

    protected override async Task ServeAsync(NetworkStream stream, CancellationToken stop)
    {
        string? ticket = await AuthenticateAsync(stream, stop).ConfigureAwait(false);
        if (ticket is null)
        {
            return;
        }

        var session = new GateSession(stream);
        sessions[session] = true;
        Task writing = session.WriteLoopAsync(stop);
        try
        {
            await ReadMessagesAsync(stream, session, ticket, stop).ConfigureAwait(false);
        }
        finally
        {
            // The order matters: removal hides the session from later pushes, Close lets the
            // writer finish the frames already queued, and waiting for the writer means it no
            // longer uses the stream once this method returns.
            sessions.TryRemove(session, out _);
            session.Close();
            await writing.ConfigureAwait(false);
        }
    }

    private async Task<string?> AuthenticateAsync(NetworkStream stream, CancellationToken stop)
    {
        byte[] length = new byte[2];
        if (!await StreamReads.ReadExactlyAsync(stream, length, Settings.ReadTimeOut, stop).ConfigureAwait(false))
        {
            return null;
        }

        // The length prefix is two bytes, big-endian: 0x01 0x02 announces 258 bytes. A length of
        // zero gives an empty request, which TryCheckToken refuses as malformed.
        byte[] body = new byte[BinaryPrimitives.ReadUInt16BigEndian(length)];
        await StreamReads.ReadExactlyAsync(stream, body, Settings.ReadTimeOut, stop).ConfigureAwait(false);
        string request = Encoding.UTF8.GetString(body);

        if (!TryCheckToken(request, out string refusal))
        {
            Log("gate: refused: " + refusal);
            await WriteReplyAsync(stream, "401 Unauthorized", stop).ConfigureAwait(false);
            return null;
        }

        // Eight random bytes make 16 hex digits, so the ticket is 20 characters; Answer compares
        // the whole of it, "200 " included.
        string ticket = "200 " + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        await WriteReplyAsync(stream, ticket, stop).ConfigureAwait(false);
        return ticket;
    }

    /// <summary>Checks token:proof, where token = b64(device)@b64(channel)#b64(subid):version.</summary>
    private bool TryCheckToken(string request, out string refusal)
    {
        // Splitting at ':', '@' and '#' works because standard Base64 uses none of them. For
        // "D@C#S:3:P" proofAt is 7, the token is "D@C#S:3", at is 1, hash is 3 and versionAt is 5,
        // which gives channel part C, sub-session part S, version 3 and proof P.
        int proofAt = request.LastIndexOf(':');
        string token = proofAt < 0 ? string.Empty : request[..proofAt];
        int at = token.IndexOf('@', StringComparison.Ordinal);
        int hash = at < 0 ? -1 : token.IndexOf('#', at);
        int versionAt = token.LastIndexOf(':');
        // A token with no version colon has versionAt -1, and one whose last colon stands before
        // '#' is caught by the same test.
        if (at < 0 || hash < 0 || versionAt < hash)
        {
            refusal = "malformed token";
            return false;
        }

        string channel = Crypt.Base64Decode(token[(at + 1)..hash]);
        string subid = Crypt.Base64Decode(token[(hash + 1)..versionAt]);
        if (channel != Settings.Channel)
        {
            refusal = "unknown channel";
            return false;
        }

        // NumberStyles.None takes digits only, so a sign, a space or a number beyond int fails.
        if (!int.TryParse(token[(versionAt + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int version)
            || !records.TryGetSecret(subid, out string secret))
        {
            refusal = "unknown sub-session";
            return false;
        }

        // The proof is computed over the whole token, so a change to the device, channel, id or
        // version needs a new proof made with the login secret.
        string expected = Crypt.Base64Encode(Crypt.Hmac64(Crypt.hashKey(token), secret));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(request[(proofAt + 1)..]), Encoding.UTF8.GetBytes(expected)))
        {
            refusal = "wrong proof";
            return false;
        }

        // Done last, so that a request with a wrong proof does not use up a count. The stored
        // count starts at 0: after 3 is accepted, 3 and 2 are refused and 4 passes.
        if (!records.TryAdvance(subid, version))
        {
            refusal = "authentication count not increasing";
            return false;
        }

        refusal = string.Empty;
        return true;
    }

    private static async Task WriteReplyAsync(NetworkStream stream, string text, CancellationToken stop)
    {
        byte[] body = Encoding.UTF8.GetBytes(text);
        byte[] reply = new byte[2 + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(reply, (ushort)body.Length);
        body.CopyTo(reply, 2);
        await stream.WriteAsync(reply, stop).ConfigureAwait(false);
    }

    private async Task ReadMessagesAsync(NetworkStream stream, GateSession session, string ticket, CancellationToken stop)
    {
        byte[] header = new byte[GameMessageFrame.HeaderSize];
        byte[] payload = new byte[GameMessageFrame.MaxPayloadSize];
        byte[] decoded = new byte[Crypt.Base64DecodedMaxLength(payload.Length)];
        // Waiting for a header gets no time-out value, so a client may be silent between messages;
        // the payload read that follows is given ReadTimeOut.
        while (await StreamReads.ReadExactlyAsync(stream, header, null, stop).ConfigureAwait(false))
        {
            var frame = FrameHeader.Read(header);
            int moduleId = frame.ModuleId;
            int msgId = frame.MsgId;
            if (frame.PayloadSize < 0 || frame.MsgType != 1 || frame.Code != 0 || !frame.ReservedZero)
            {
                throw new InvalidDataException("malformed message header");
            }

            Memory<byte> text = payload.AsMemory(0, frame.PayloadSize);
            await StreamReads.ReadExactlyAsync(stream, text, Settings.ReadTimeOut, stop).ConfigureAwait(false);
            int n = Crypt.Base64Decode(text.Span, decoded);
            if (n < 0)
            {
                throw new InvalidDataException("malformed Base64 payload");
            }

            // Latin-1 turns each byte into the character of the same number, so no byte value is
            // lost or replaced in the body.
            Answer(session, ticket, moduleId, msgId, Encoding.Latin1.GetString(decoded, 0, n));
        }
    }

    /// <summary>
    /// Picks the reply by module and message id. The login branch comes first because it is the one
    /// request served before login; the next branch stops the rest until LoggedIn is set.
    /// </summary>
    private void Answer(GateSession session, string ticket, int moduleId, int msgId, string body)
    {
        if (moduleId == DevProtocol.AccountModule && msgId == DevProtocol.AccountLoginRequest)
        {
            if (body != ticket)
            {
                session.Send(GameMessageFrame.Build(moduleId, DevProtocol.AccountLoginResponse, "bad login", 1, DevProtocol.CodeBadLogin));
                return;
            }

            session.LoggedIn = true;
            // Connections run in parallel, so the number is taken atomically; the first player
            // gets 10001.
            string player = Interlocked.Increment(ref nextPlayer).ToString(CultureInfo.InvariantCulture);
            session.Player = player;
            session.Send(GameMessageFrame.Build(moduleId, DevProtocol.AccountLoginResponse, player));
            Log("gate: account login accepted");
        }
        else if (!session.LoggedIn)
        {
            session.Send(GameMessageFrame.Build(moduleId, msgId, string.Empty, 1, DevProtocol.CodeNotLoggedIn));
        }
        else if (moduleId == DevProtocol.GameModule && msgId == DevProtocol.BattleResult)
        {
            if (BattleRecord.TryParse(session.Player, body) is not { } record)
            {
                session.Send(GameMessageFrame.Build(moduleId, DevProtocol.BattleResultResponse, "bad battle result", 1, DevProtocol.CodeBadRequest));
                return;
            }

            results.Enqueue(record);
            session.Send(GameMessageFrame.Build(moduleId, DevProtocol.BattleResultResponse, results.Count.ToString(CultureInfo.InvariantCulture)));
            Log(string.Format(CultureInfo.InvariantCulture, "game: battle result recorded (player {0}, {1} side won after {2:F1} s)", record.Player, record.Winner, record.Duration));
        }
        else if (moduleId == DevProtocol.TestModule && msgId == DevProtocol.EchoRequest)
        {
            session.Send(GameMessageFrame.Build(moduleId, DevProtocol.EchoResponse, body));
        }
        else
        {
            session.Send(GameMessageFrame.Build(moduleId, msgId, string.Empty, 1, DevProtocol.CodeUnknownMessage));
        }
    }

    /// <summary>One authenticated client: an ordered write queue drained by one writer.</summary>
    private sealed class GateSession(NetworkStream stream)
    {
        /// <summary>
        /// SingleReader is a promise to the channel: WriteLoopAsync may be started only once per
        /// session.
        /// </summary>
        private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });

        public volatile bool LoggedIn;

        public string Player { get; set; } = "";

        public bool Send(byte[] frame) => outgoing.Writer.TryWrite(frame);

        public void Close() => outgoing.Writer.TryComplete();

        public async Task WriteLoopAsync(CancellationToken stop)
        {
            // Swallowing these lets the wait in ServeAsync's finally block end without an
            // exception that would hide the read side's own.
            try
            {
                await foreach (byte[] frame in outgoing.Reader.ReadAllAsync(stop).ConfigureAwait(false))
                {
                    await stream.WriteAsync(frame, stop).ConfigureAwait(false);
                }
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or ObjectDisposedException)
            {
                // The connection is gone; the read side ends the session.
            }
        }
    }
}
