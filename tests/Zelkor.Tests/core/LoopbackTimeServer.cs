/*
 * Answers time requests over a real UDP socket on this machine, so that client code can be tested
 * without a network. The constructor starts a background loop that records a request, then
 * replies, cuts the reply short, stays silent or waits for Release, as the chosen Reply says.
 * Dispose ends that loop.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

/// <summary>A time server on 127.0.0.1 that answers each request the way it is told.</summary>
public sealed class LoopbackTimeServer : IDisposable
{
    public enum Reply { Valid, Short, Silent, Held }

    /// <summary>
    /// Port 0 lets the system pick a free port, which Port then reports.
    /// </summary>
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly Task _loop;
    private readonly SemaphoreSlim _release = new(0);

    /// <summary>
    /// The default seconds, counted from 1900, are the start of 2024 in UTC.
    /// </summary>
    public LoopbackTimeServer(Reply reply, uint seconds = 3913056000, uint fraction = 0)
    {
        Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
        _loop = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var got = await _udp.ReceiveAsync();
                    lock (Requests) Requests.Add(got.Buffer);
                    if (reply == Reply.Silent) continue;
                    if (reply == Reply.Held) await _release.WaitAsync();
                    var answer = new byte[SntpClient.PacketSize];
                    answer[0] = 0x24; // version 4, server
                    answer[1] = 2;
                    got.Buffer.AsSpan(40, 8).CopyTo(answer.AsSpan(24)); // echo the client's transmit time
                    BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(40), seconds);
                    BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(44), fraction);
                    var sent = reply == Reply.Short ? answer[..20] : answer;
                    await _udp.SendAsync(sent, got.RemoteEndPoint);
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException) { }
        });
    }

    public int Port { get; }
    public string Address => $"127.0.0.1:{Port}";
    public List<byte[]> Requests { get; } = [];

    /// <summary>Lets a held answer go.</summary>
    public void Release() => _release.Release();

    public void Dispose()
    {
        // Frees a loop that waits with a held answer; closing the socket then makes its next send
        // or receive throw, which ends it. The wait is limited to five seconds.
        _release.Release();
        _udp.Dispose();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
