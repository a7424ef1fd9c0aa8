using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Zelkor.Game.Online;

namespace Zelkor.Game.Core;

/// <summary>The outcome of one time request: the server's transmit time, or why there is none.</summary>
public sealed record SntpResult(DateTime? Time, string? Error)
{
    public bool Ok => Time is not null;

    public static SntpResult Success(DateTime time) => new(time, null);
    public static SntpResult Failure(string error) => new(null, error);
}

/// <summary>
/// A minimal SNTP client (unicast, one request, one answer). Blocking: run it off the main thread.
/// Every answer is checked before its time is believed; nothing here throws.
/// </summary>
public static class SntpClient
{
    public const int DefaultPort = 123;
    public const int PacketSize = 48;
    /// <summary>Leap indicator 0, version 4, mode 3 (client).</summary>
    public const byte ClientHeader = 0x23;

    private const int ModeServer = 4;
    private const int LeapAlarm = 3;
    private const int OriginateOffset = 24;
    private const int TransmitOffset = 40;

    // Timestamps with the top bit clear belong to the era that began when the 32-bit seconds wrapped in 2036.
    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Era1 = Era0.AddSeconds(4294967296d);

    /// <summary>The UTC time of an NTP timestamp (32-bit seconds and 32-bit fraction), eras 0 and 1.</summary>
    public static DateTime ToDateTime(uint seconds, uint fraction)
    {
        var baseTime = (seconds & 0x80000000u) != 0 ? Era0 : Era1;
        var ticks = (long)seconds * TimeSpan.TicksPerSecond + (long)((ulong)fraction * TimeSpan.TicksPerSecond >> 32);
        return baseTime.AddTicks(ticks);
    }

    /// <summary>A client request carrying <paramref name="nonce"/> as its transmit time, which the server echoes back.</summary>
    public static byte[] BuildRequest(ulong nonce)
    {
        var packet = new byte[PacketSize];
        packet[0] = ClientHeader;
        BinaryPrimitives.WriteUInt64BigEndian(packet.AsSpan(TransmitOffset), nonce);
        return packet;
    }

    /// <summary>Checks an answer to the request that carried <paramref name="nonce"/> and reads its transmit time.</summary>
    public static SntpResult Parse(ReadOnlySpan<byte> answer, ulong nonce)
    {
        if (answer.Length < PacketSize)
            return SntpResult.Failure($"answer of {answer.Length} bytes, expected at least {PacketSize}");
        var leap = answer[0] >> 6;
        var version = (answer[0] >> 3) & 7;
        var mode = answer[0] & 7;
        var stratum = answer[1];
        if (mode != ModeServer) return SntpResult.Failure($"answer in mode {mode}, expected {ModeServer} (server)");
        if (version is < 1 or > 4) return SntpResult.Failure($"answer of version {version}");
        if (stratum == 0) return SntpResult.Failure($"server refused the request ({KissCode(answer)})");
        if (stratum > 15) return SntpResult.Failure($"server is not synchronised (stratum {stratum})");
        if (leap == LeapAlarm) return SntpResult.Failure("server clock is not synchronised (leap alarm)");
        if (BinaryPrimitives.ReadUInt64BigEndian(answer[OriginateOffset..]) != nonce)
            return SntpResult.Failure("answer does not belong to our request");
        var seconds = BinaryPrimitives.ReadUInt32BigEndian(answer[TransmitOffset..]);
        var fraction = BinaryPrimitives.ReadUInt32BigEndian(answer[(TransmitOffset + 4)..]);
        if (seconds == 0 && fraction == 0) return SntpResult.Failure("answer has no transmit time");
        return SntpResult.Success(ToDateTime(seconds, fraction));
    }

    // A refusal names its reason in four ASCII letters where the reference id would be.
    private static string KissCode(ReadOnlySpan<byte> answer)
    {
        Span<char> code = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            var b = answer[12 + i];
            code[i] = b is >= 0x20 and < 0x7F ? (char)b : '?';
        }
        return new string(code);
    }

    /// <summary>
    /// Reads "host", "host:port", "[v6]:port" or a bare IPv6 address. False for an empty text, a host
    /// with spaces or a port outside 1..65535.
    /// </summary>
    public static bool TryParseServer(string? text, out string host, out int port)
    {
        host = "";
        port = DefaultPort;
        var t = text?.Trim() ?? "";
        if (t.Length == 0) return false;
        string portText = "";
        if (t.StartsWith('['))
        {
            var close = t.IndexOf(']');
            if (close < 0) return false;
            host = t[1..close];
            var rest = t[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return false;
                portText = rest[1..];
            }
        }
        else if (t.IndexOf(':') is var colon && colon >= 0 && colon == t.LastIndexOf(':'))
        {
            host = t[..colon];
            portText = t[(colon + 1)..];
        }
        else host = t;
        if (host.Length == 0 || host.Any(char.IsWhiteSpace)) return false;
        if (portText.Length == 0) return !t.EndsWith(':');
        return int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
    }

    /// <summary>
    /// Sends one request to <paramref name="host"/> and waits at most <paramref name="timeout"/> in all
    /// (name look-up included) for the answer. <paramref name="onSocket"/> receives the socket so that
    /// another thread can close it to end the wait early.
    /// </summary>
    public static SntpResult Query(string host, int port, TimeSpan timeout, Action<Socket>? onSocket = null)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var address = Resolve(host, timeout, out var problem);
            if (address is null) return SntpResult.Failure(problem!);
            using var socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            onSocket?.Invoke(socket);
            // Connected: datagrams from anyone but the server are dropped by the system.
            socket.Connect(new IPEndPoint(address, port));
            var nonce = NewNonce();
            socket.Send(BuildRequest(nonce));
            var left = timeout - clock.Elapsed;
            // 0 would mean "wait forever".
            socket.ReceiveTimeout = Math.Max(1, (int)Math.Ceiling(left.TotalMilliseconds));
            var buffer = new byte[512];
            var length = socket.Receive(buffer);
            return Parse(buffer.AsSpan(0, length), nonce);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return SntpResult.Failure($"no answer from {host} within {timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        }
        catch (ObjectDisposedException)
        {
            return SntpResult.Failure("request closed");
        }
        catch (Exception e)
        {
            return SntpResult.Failure($"request to {host} failed: {e.Message}");
        }
    }

    private static IPAddress? Resolve(string host, TimeSpan timeout, out string? problem)
    {
        problem = null;
        if (IPAddress.TryParse(host, out var literal)) return literal;
        var lookup = Dns.GetHostAddressesAsync(host);
        try
        {
            if (!lookup.Wait(timeout))
            {
                problem = $"name {host} not resolved in time";
                return null;
            }
        }
        catch (AggregateException e)
        {
            problem = $"name {host} not resolved: {e.InnerException?.Message ?? e.Message}";
            return null;
        }
        var addresses = lookup.Result;
        var chosen = addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? addresses.FirstOrDefault();
        if (chosen is null) problem = $"name {host} has no address";
        return chosen;
    }

    private static ulong NewNonce()
    {
        Span<byte> bytes = stackalloc byte[8];
        // Never zero: zero is what an answer without an echo carries.
        do RandomNumberGenerator.Fill(bytes);
        while (BinaryPrimitives.ReadUInt64BigEndian(bytes) == 0);
        return BinaryPrimitives.ReadUInt64BigEndian(bytes);
    }
}
