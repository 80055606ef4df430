/*
 * Feeds byte streams to a NormalPacket and checks which messages reach its sink. Frame builds
 * well-formed frames and RawFrame lets a test set the length field by hand; Feed then writes the
 * stream in chosen chunks and drains a CapturingSink. A frame is a 12-byte header and an encoded
 * payload, and its length field counts the bytes after itself, so it is 10 plus the payload
 * length. The packet keeps a partial frame between WriteData calls, so chunks must be written in
 * stream order.
 */
using System.Buffers.Binary;
using System.Text;
using KnightLane.Game.Tests.Net.Support;
using Tools;
using XNetWork;

namespace KnightLane.Game.Tests.Net;

public class NormalPacketTests
{
    private static byte[] Frame(int module, int msg, string body, int code = 0) =>
        GameMessageFrame.Build(module, msg, body, msgType: 1, code: code);

    /// <summary>
    /// The length is passed apart from the payload so that a test can make the two disagree; a
    /// consistent frame needs 10 + payload.Length.
    /// </summary>
    private static byte[] RawFrame(int length, byte[] payload)
    {
        byte[] frame = new byte[12 + payload.Length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)length);
        frame[2] = 1;
        frame[4] = 7; // module 7
        frame[6] = 9; // message 9
        payload.CopyTo(frame, 12);
        return frame;
    }

    /// <summary>
    /// Cuts are ascending offsets into the stream. The stream's length is appended as the last one,
    /// so cuts of 5 on 36 bytes write 0..5 and then 5..36, and no cuts write it whole.
    /// </summary>
    private static List<MsgInfo> Feed(byte[] stream, params int[] cuts)
    {
        var sink = new CapturingSink();
        var packet = new NormalPacket(sink);
        int at = 0;
        foreach (int cut in cuts.Append(stream.Length))
        {
            packet.WriteData(stream, at, cut - at);
            at = cut;
        }

        return sink.Drain();
    }

    public static TheoryData<int[]> Cuttings => new()
    {
        Array.Empty<int>(),   // both frames in one chunk
        new[] { 5 },          // header arrives as 5 then 7 bytes and on
        new[] { 12, 14, 17 }, // payload split across chunks
        new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 },
        new[] { 19, 20 },     // a cut at the very frame boundary
    };

    [Theory]
    [MemberData(nameof(Cuttings))]
    public void Frames_are_delivered_once_in_order_however_the_stream_is_cut(int[] cuts)
    {
        // The first frame takes 20 bytes (12 of header, 8 of payload), which the cut at 20 relies
        // on to fall between the frames; the assertion below guards that.
        byte[] stream = [.. Frame(3, 4, "abcd"), .. Frame(5, 6, "xyz", code: 5)];
        Assert.Equal(20, Frame(3, 4, "abcd").Length);

        List<MsgInfo> got = Feed(stream, cuts);

        Assert.Collection(got,
            m => Assert.Equal((1, 3, 4, 0, "abcd"), (m.msgType, m.moduleID, m.msgID, m.code, m.content)),
            m => Assert.Equal((1, 5, 6, 5, "xyz"), (m.msgType, m.moduleID, m.msgID, m.code, m.content)));
    }

    [Fact]
    public void Nothing_is_delivered_before_the_payload_is_complete()
    {
        var sink = new CapturingSink();
        var packet = new NormalPacket(sink);
        byte[] frame = Frame(1, 2, "hello world");
        packet.WriteData(frame, 0, frame.Length - 1);
        Assert.Empty(sink.Drain());
        packet.WriteData(frame, frame.Length - 1, 1);
        Assert.Equal("hello world", Assert.Single(sink.Drain()).content);
    }

    [Fact]
    public void A_length_field_of_ten_gives_an_empty_body_and_reading_goes_on()
    {
        // Ten covers just the rest of the header, so no payload follows. The cut at 3 also splits
        // this header after its length field.
        byte[] stream = [.. RawFrame(10, []), .. Frame(3, 4, "next")];

        List<MsgInfo> got = Feed(stream, 3);

        Assert.Equal(2, got.Count);
        Assert.Equal((7, 9, ""), (got[0].moduleID, got[0].msgID, got[0].content));
        Assert.Equal("next", got[1].content);
    }

    /// <summary>
    /// Each row pairs a word the error message must contain with the bad stream. Lengths 0 and 9
    /// fall below the minimum of 10. The other two have an acceptable length, 14 and 20, so the
    /// reserved bytes must give them away; the third sets the last header byte to 1.
    /// </summary>
    public static TheoryData<string, byte[]> OutOfStep => new()
    {
        { "length field", RawFrame(0, []) },
        { "length field", RawFrame(9, []) },
        { "reserved", [.. RawFrame(14, Encoding.ASCII.GetBytes("b2s=")).Take(11), 1, .. Encoding.ASCII.GetBytes("b2s=")] },
        // the gate's authentication reply a second time: two length bytes and "200 " with a ticket
        { "reserved", [0, 20, .. Encoding.ASCII.GetBytes("200 0123456789ABCDEF")] },
    };

    [Theory]
    [MemberData(nameof(OutOfStep))]
    public void A_header_that_cannot_start_a_message_is_a_framing_error(string named, byte[] stream)
    {
        var sink = new CapturingSink();
        var packet = new NormalPacket(sink);

        var error = Assert.Throws<InvalidDataException>(() => packet.WriteData(stream, 0, stream.Length));

        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.Empty(sink.Drain());
    }

    [Theory]
    [InlineData("Zm9")]  // not a whole quartet
    [InlineData("Z===")] // broken padding
    public void A_malformed_payload_is_delivered_as_error_and_the_stream_goes_on(string payload)
    {
        byte[] bad = RawFrame(10 + payload.Length, Encoding.ASCII.GetBytes(payload));
        List<MsgInfo> got = Feed([.. bad, .. Frame(1, 1, "ok")]);
        Assert.Equal(["error", "ok"], got.Select(m => m.content));
    }

    [Fact]
    public void High_bytes_in_a_body_arrive_unchanged()
    {
        // Covers the 128 characters 0x80 to 0xFF, which would change if the body were decoded as
        // ASCII or UTF-8.
        string body = new(Enumerable.Range(0x80, 0x80).Select(i => (char)i).ToArray());
        Assert.Equal(body, Assert.Single(Feed(Frame(1, 1, body))).content);
    }

    [Fact]
    public void Thousands_of_small_frames_in_one_chunk_do_not_exhaust_the_stack()
    {
        byte[] empty = Frame(1, 1, "");
        // A reader that called itself once per frame would nest 8000 calls deep here.
        byte[] stream = Enumerable.Repeat(empty, 8000).SelectMany(f => f).ToArray();
        Assert.Equal(8000, Feed(stream).Count);
    }

    [Fact]
    public void Reset_drops_a_partial_frame()
    {
        var sink = new CapturingSink();
        var packet = new NormalPacket(sink);
        byte[] frame = Frame(1, 1, "abc");
        // Seven bytes leave the header unfinished. Without the Reset, the next frame's first five
        // bytes would be taken as the rest of it.
        packet.WriteData(frame, 0, 7);
        packet.Reset();
        packet.WriteData(frame, 0, frame.Length);
        Assert.Equal("abc", Assert.Single(sink.Drain()).content);
    }
}
