using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Time;
using Zelkor.Game.Core;

namespace Zelkor.Game.Platform;

/// <summary>
/// The desktop's reminders. The schedule is kept in "notifications.json" in the data folder, so it outlives
/// the game; a reminder that comes due while the game runs (minimised, say) is shown through the desktop's
/// notify-send when it is installed. Reminders that came due while the game was closed are counted as seen,
/// and the latest of them is the one that "opened" the game, unless the command line named another.
/// Nothing here throws into the game: a missing notifier, an unwritable folder or a damaged file is logged.
/// Thread-safe, because <see cref="StartWatch"/> checks the schedule on a timer while the game is minimised.
/// </summary>
public sealed partial class DesktopLocalNotifications : ILocalNotifications, IDisposable
{
    public const string FileName = "notifications.json";
    public const string NotifierName = "notify-send";


    private readonly object _gate = new();
    private readonly string? _path;
    private readonly IGameClock? _clock;
    private readonly Log? _log;
    private readonly string? _notifier;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Entry> _entries = [];
    private IReadOnlyDictionary<string, string>? _openingExtras;
    private Timer? _watch;
    private int _nextId;

    /// <summary>A schedule in memory only (nothing is kept or shown).</summary>
    public DesktopLocalNotifications() { }

    /// <param name="dataFolder">Where the schedule file lives; null keeps it in memory.</param>
    /// <param name="clock">The clock that decides what is due.</param>
    /// <param name="notifier">The notifier program; null looks for notify-send on PATH, "" shows nothing.</param>
    /// <param name="openedWith">Extras of the notification named on the command line, if any.</param>
    public DesktopLocalNotifications(string? dataFolder, IGameClock clock, Log log, string? notifier = null,
        IReadOnlyDictionary<string, string>? openedWith = null)
    {
        _clock = clock;
        _log = log;
        _path = dataFolder is null ? null : Path.Combine(dataFolder, FileName);
        _notifier = notifier ?? AppServices.FindOnPath(NotifierName, Environment.GetEnvironmentVariable("PATH"));
        if (_notifier == "") _notifier = null;
        Load();
        var missed = TakeMissed(clock.UtcNow);
        _openingExtras = openedWith is { Count: > 0 } ? openedWith : missed;
    }

    public IReadOnlyDictionary<string, NotificationChannel> Channels
    {
        get { lock (_gate) return new Dictionary<string, NotificationChannel>(_channels); }
    }

    /// <summary>The reminders not shown yet, in id order.</summary>
    public IReadOnlyList<(LocalNotification Notification, string Channel)> Scheduled
    {
        get { lock (_gate) return [.. _entries.Values.Where(e => !e.Shown).Select(e => (e.ToNotification(), e.Channel))]; }
    }

    /// <summary>How often the game asked for the permission (desktop notifications need none).</summary>
    public int PermissionRequests { get; private set; }

    public void RequestPermission() => PermissionRequests++;

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (_gate)
        {
            // Each start registers its channels again: one kept as it was leaves the file as it is.
            if (_channels.TryGetValue(channel.Id, out var known) && known == channel) return;
            _channels[channel.Id] = channel;
            Save();
        }
    }

    public int Send(LocalNotification notification, string channelId)
    {
        lock (_gate)
        {
            var id = ++_nextId;
            _entries[id] = Entry.From(id, notification, channelId);
            Save();
            return id;
        }
    }

    public NotificationStatus Status(int id)
    {
        lock (_gate)
            return !_entries.TryGetValue(id, out var e) ? NotificationStatus.Unknown : e.Shown ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
    }

    public void Update(int id, LocalNotification notification, string channelId)
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(id, out var e) || e.Shown) return;
            _entries[id] = Entry.From(id, notification, channelId);
            Save();
        }
    }

    public void Cancel(int id)
    {
        lock (_gate)
            if (_entries.Remove(id)) Save();
    }

    /// <summary>Forgets the shown ones (a bubble already on screen stays until the desktop hides it).</summary>
    public void CancelAllDisplayed() => RemoveWhere(e => e.Shown);

    public void CancelAllScheduled() => RemoveWhere(e => !e.Shown);

    public IReadOnlyDictionary<string, string>? TakeOpeningExtras()
    {
        lock (_gate)
        {
            var extras = _openingExtras;
            _openingExtras = null;
            return extras;
        }
    }

    /// <summary>Shows every reminder that is due at <paramref name="utcNow"/> and not shown yet; answers how many came due.</summary>
    public int ShowDue(DateTime utcNow)
    {
        List<Entry> due;
        lock (_gate)
        {
            due = [.. _entries.Values.Where(e => !e.Shown && e.FireTimeUtc <= utcNow)];
            if (due.Count == 0) return 0;
            foreach (var e in due) e.Shown = true;
            Save();
        }
        foreach (var e in due) Show(e);
        return due.Count;
    }

    /// <summary>Checks the schedule every <paramref name="period"/> on a timer thread (the host runs no frames while minimised).</summary>
    public void StartWatch(TimeSpan period)
    {
        if (_clock is null) return;
        lock (_gate)
        {
            _watch?.Dispose();
            _watch = new Timer(_ => Watch(), null, period, period);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _watch?.Dispose();
            _watch = null;
        }
    }

    /// <summary>Reads "type=daily&amp;rewardId=abc" (URL-escaped pairs) into extras; pieces without "=" are skipped.</summary>
    public static Dictionary<string, string> ParseExtras(string? text)
    {
        var extras = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in (text ?? "").Split('&', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = piece.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            try { extras[Uri.UnescapeDataString(piece[..eq])] = Uri.UnescapeDataString(piece[(eq + 1)..]); }
            catch (UriFormatException) { /* a damaged pair is left out */ }
        }
        return extras;
    }

    private void Watch()
    {
        try { ShowDue(_clock!.UtcNow); }
        catch (Exception e) { _log?.Warning($"Reminder check failed: {e.Message}"); }
    }

    private void Show(Entry e)
    {
        if (_notifier is null) return;
        try
        {
            // Each text is its own argument and no shell is involved, so nothing in a text is ever run.
            var start = new ProcessStartInfo(_notifier) { UseShellExecute = false, CreateNoWindow = true };
            start.ArgumentList.Add("--app-name=Zelkor");
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(e.Title);
            start.ArgumentList.Add(e.Text);
            using var process = Process.Start(start);
        }
        catch (Exception ex)
        {
            _log?.Warning($"Reminder '{e.Title}' not shown: {ex.Message}");
        }
    }

    // Reminders that came due while the game was closed: nobody showed them, so they count as seen; the
    // latest one carrying extras is the one the player came back for.
    private IReadOnlyDictionary<string, string>? TakeMissed(DateTime utcNow)
    {
        lock (_gate)
        {
            var missed = _entries.Values.Where(e => !e.Shown && e.FireTimeUtc <= utcNow).ToList();
            if (missed.Count == 0) return null;
            foreach (var e in missed) e.Shown = true;
            Save();
            return missed.Where(e => e.Extras is { Count: > 0 }).OrderBy(e => e.FireTimeUtc).LastOrDefault()?.Extras;
        }
    }

    private void RemoveWhere(Func<Entry, bool> match)
    {
        lock (_gate)
        {
            var ids = _entries.Values.Where(match).Select(e => e.Id).ToList();
            if (ids.Count == 0) return;
            foreach (var id in ids) _entries.Remove(id);
            Save();
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(_path), ScheduleJson.Default.ScheduleFile);
            if (file is null) return;
            // A hand-edited or damaged file may hold nulls where entries should be: those are left out.
            var unusable = 0;
            foreach (var c in file.Channels ?? [])
                if (c?.Id is not null) _channels[c.Id] = c;
                else unusable++;
            foreach (var e in file.Entries ?? [])
                if (e is { Id: > 0, Channel: not null }) _entries[e.Id] = e.Mended();
                else unusable++;
            _nextId = Math.Max(file.NextId, _entries.Count == 0 ? 0 : _entries.Keys.Max());
            if (unusable > 0) _log?.Warning($"The reminder schedule '{_path}' held {unusable} unusable entries; they were left out.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Warning($"The reminder schedule '{_path}' could not be read ({e.Message}); starting with none.");
        }
    }

    // Written whole to a side file and moved over the old one, so a crash mid-write leaves the old schedule.
    private void Save()
    {
        if (_path is null) return;
        try
        {
            var file = new ScheduleFile { NextId = _nextId, Channels = [.. _channels.Values], Entries = [.. _entries.Values] };
            var temp = _path + ".tmp";
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(temp, JsonSerializer.Serialize(file, ScheduleJson.Default.ScheduleFile));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Warning($"The reminder schedule '{_path}' could not be written: {e.Message}");
        }
    }

    // Generated ahead: the serializer's reflection costs some 80 ms at start, when the schedule is read.
    [JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
    [JsonSerializable(typeof(ScheduleFile))]
    private sealed partial class ScheduleJson : JsonSerializerContext;

    private sealed class ScheduleFile
    {
        public int NextId { get; set; }
        public List<NotificationChannel>? Channels { get; set; }
        public List<Entry>? Entries { get; set; }
    }

    private sealed class Entry
    {
        public int Id { get; set; }
        public string Channel { get; set; } = "";
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public string SmallIcon { get; set; } = "";
        public string LargeIcon { get; set; } = "";
        public DateTime FireTimeUtc { get; set; }
        public bool Shown { get; set; }
        public Dictionary<string, string>? Extras { get; set; }

        public static Entry From(int id, LocalNotification n, string channel) => new()
        {
            Id = id,
            Channel = channel,
            Title = n.Title,
            Text = n.Text,
            SmallIcon = n.SmallIcon,
            LargeIcon = n.LargeIcon,
            FireTimeUtc = n.FireTime.Kind == DateTimeKind.Utc ? n.FireTime : DateTime.SpecifyKind(n.FireTime, DateTimeKind.Utc),
            Extras = n.Extras is null ? null : new Dictionary<string, string>(n.Extras, StringComparer.Ordinal),
        };

        /// <summary>The entry with every text present (a file may say null for one).</summary>
        public Entry Mended()
        {
            Title ??= "";
            Text ??= "";
            SmallIcon ??= "";
            LargeIcon ??= "";
            if (Extras is not null && Extras.Values.Any(v => v is null)) Extras = Extras.Where(x => x.Value is not null).ToDictionary(StringComparer.Ordinal);
            return this;
        }

        public LocalNotification ToNotification() => new(Title, Text, SmallIcon, LargeIcon, FireTimeUtc, Extras);
    }
}
