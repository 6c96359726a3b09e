using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Social;

// A member with ChangeEmblem uploads his fleet's emblem in chunks. The server takes only what it
// decoded and encoded again, stores it with a new revision and tells every client. Each accepted
// upload ends with exactly one status key ("ui_emblem_saved", "_invalid" or "_failed").
public partial class PlayerGuild
{
    public const double EmblemUploadSpacing = 10;
    public const double EmblemUploadSeconds = 30;
    const int ChunksPerFrame = 2;

    /// <summary>Server: the upload in progress (sized to the announced length), or none.</summary>
    public byte[]? incomingEmblem;
    public int incomingEmblemOffset;
    /// <summary>Server: the fleet the upload started in; a chunk from another fleet ends it.</summary>
    public string incomingEmblemGuild = "";
    public double incomingEmblemDeadline;
    /// <summary>Server: network time before which a new upload is told to wait.</summary>
    public double nextEmblemUpload;

    /// <summary>Client: the local upload routine is running.</summary>
    public bool EmblemUploadBusy { get; private set; }
    /// <summary>Client: the emblem status keys ("ui_emblem_...") as the upload goes on.</summary>
    public event Action<string>? EmblemUploadStatus;

    // ---- client ----

    /// <summary>
    /// Starts uploading a PNG from the local captain when he may change his fleet's emblem and no
    /// upload runs; a file that is not a 512 x 512 PNG is told "ui_emblem_invalid" at once.
    /// </summary>
    public void UploadGuildEmblem(byte[]? png)
    {
        if (!isLocalPlayer || EmblemUploadBusy || !Holds(GuildPermission.ChangeEmblem)) return;
        if (GuildEmblemPng.HasValidHeader(png)) StartRoutine(SendEmblem(png!));
        else EmblemUploadStatus?.Invoke("ui_emblem_invalid");
    }

    IEnumerator SendEmblem(byte[] png)
    {
        EmblemUploadBusy = true;
        try
        {
            EmblemUploadStatus?.Invoke("ui_emblem_uploading");
            SendCommand(CmdBeginGuildEmblem, png.Length);
            var offset = 0;
            while (offset < png.Length && EmblemUploadBusy)
            {
                for (var i = 0; i < ChunksPerFrame && offset < png.Length; i++)
                {
                    var chunk = png.AsSpan(offset, Math.Min(GuildEmblemPng.ChunkBytes, png.Length - offset)).ToArray();
                    SendCommand(CmdGuildEmblemChunk, offset, chunk);
                    offset += chunk.Length;
                }
                yield return null;
            }
            var deadline = World!.Clock.RealtimeSinceStartup + EmblemUploadSeconds;
            while (EmblemUploadBusy && World!.Clock.RealtimeSinceStartup < deadline) yield return null;
            if (EmblemUploadBusy) EmblemUploadStatus?.Invoke("ui_emblem_failed");
        }
        finally { EmblemUploadBusy = false; }
    }

    [TargetRpc]
    public void TargetEmblemUploadResult(string? statusKey)
    {
        EmblemUploadBusy = false;
        EmblemUploadStatus?.Invoke(statusKey ?? "");
    }

    // ---- server ----

    /// <summary>Opens an upload of that many bytes; a new one replaces (silently) any upload in progress.</summary>
    [Command]
    public void CmdBeginGuildEmblem(int length)
    {
        if (!Holds(GuildPermission.ChangeEmblem)) { AnswerEmblem("ui_emblem_leader_only"); return; }
        if (Now < nextEmblemUpload) { AnswerEmblem("ui_emblem_wait"); return; }
        DropEmblemUpload();
        nextEmblemUpload = Now + EmblemUploadSpacing;
        if (!GuildEmblemPng.HasValidLength(length)) { AnswerEmblem("ui_emblem_invalid"); return; }
        incomingEmblem = new byte[length];
        incomingEmblemGuild = guild.name!;
        incomingEmblemDeadline = Now + EmblemUploadSeconds;
    }

    /// <summary>The next piece, in order; anything out of place ends the upload. Ignored when no upload runs.</summary>
    [Command]
    public void CmdGuildEmblemChunk(int offset, byte[]? chunk)
    {
        if (incomingEmblem is not { } buffer) return;
        if (!ChunkFits(buffer, offset, chunk))
        {
            DropEmblemUpload();
            AnswerEmblem("ui_emblem_failed");
            return;
        }
        chunk.CopyTo(buffer, offset);
        incomingEmblemOffset += chunk.Length;
        if (incomingEmblemOffset == buffer.Length) FinishEmblemUpload(buffer);
    }

    bool ChunkFits(byte[] buffer, int offset, [NotNullWhen(true)] byte[]? chunk) =>
        Holds(GuildPermission.ChangeEmblem) && guild.name == incomingEmblemGuild && Now <= incomingEmblemDeadline
        && chunk is { Length: > 0 and <= GuildEmblemPng.ChunkBytes } && offset == incomingEmblemOffset
        && chunk.Length <= buffer.Length - offset;

    /// <summary>Runs first every frame: an upload past its 30 s ends with "ui_emblem_failed".</summary>
    void CheckEmblemUploadTimeout()
    {
        if (incomingEmblem == null || Now <= incomingEmblemDeadline) return;
        DropEmblemUpload();
        AnswerEmblem("ui_emblem_failed");
    }

    void DropEmblemUpload()
    {
        incomingEmblem = null;
        incomingEmblemOffset = 0;
        incomingEmblemGuild = "";
    }

    void FinishEmblemUpload(byte[] uploaded)
    {
        var guildName = incomingEmblemGuild;
        DropEmblemUpload();
        if (ReencodedEmblem(uploaded) is not { } png) { AnswerEmblem("ui_emblem_invalid"); return; }
        if (!StoreEmblem(guildName, png)) { AnswerEmblem("ui_emblem_failed"); return; }
        GuildSystem.News(guildName, "Amblem", Name + " filo amblemini değiştirdi.", GuildPermission.None);
        AnswerEmblem("ui_emblem_saved");
    }

    /// <summary>The emblem decoded and encoded afresh, so nothing of the uploaded file but its pixels is kept; none when it is no emblem.</summary>
    byte[]? ReencodedEmblem(byte[] uploaded)
    {
        if (GuildEmblemPng.DecodePixels(uploaded) is not { } pixels) return null;
        byte[] png;
        try { png = GuildEmblemPng.Encode(pixels); }
        catch (Exception e)
        {
            player?.WarnRateLimited("guild-emblem", "[PlayerGuild] Guild emblem could not be decoded: " + LogText.SingleLine(e.Message));
            return null;
        }
        return GuildEmblemPng.HasValidHeader(png) ? png : null;
    }

    bool StoreEmblem(string guildName, byte[] png)
    {
        try
        {
            var store = Database.Database.singleton is { IsReady: true } ready ? ready : throw new InvalidOperationException("the store is not ready");
            ServerAnnounceEmblem(guildName, store.SaveGuildEmblem(guildName, png));
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[PlayerGuild] Guild emblem could not be saved: " + LogText.SingleLine(e.Message));
            return false;
        }
    }

    void AnswerEmblem(string statusKey)
    {
        if (connectionToClient != null) SendTarget(connectionToClient, TargetEmblemUploadResult, statusKey);
    }
}
