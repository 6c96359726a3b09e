using Zav.Engine.Logging;

namespace Zav.Game.Social;

// The client's typed line: which channel it goes to and what stays in the input afterwards.
public sealed partial class PlayerChat
{
    /// <summary>
    /// Client: sends a typed line and answers what the input keeps: the text itself while chat is
    /// closed or kicked (nothing is sent), "/w name " after a whisper, "/p " or "/g " after a group
    /// line, "" otherwise. A plain line on the fleet or group tab goes to that channel. Null where no
    /// client runs.
    /// </summary>
    public string? OnSubmit(string? text)
    {
        if (World is not { IsClient: true }) return null;
        if (ClientChatClosed || ClientSessionChatKicked) return text;
        if (string.IsNullOrWhiteSpace(text)) return "";
        var line = WithTabPrefix(text);
        var keep = Send(line);
        onSubmit?.Invoke(line);
        return keep;
    }

    string WithTabPrefix(string line)
    {
        if (line.StartsWith('/') || ChatWindows.Registered is not { } window) return line;
        return window.currentTab switch
        {
            ChatWindows.FleetTab => guildChannel.command + " " + line,
            ChatWindows.GroupTab => partyChannel.command + " " + line,
            _ => line,
        };
    }

    string Send(string line)
    {
        if (line.StartsWith(whisperChannel.command, StringComparison.Ordinal)) return SendWhisper(line);
        if (!line.StartsWith('/'))
        {
            SendCommand(CmdMsgLocal, line);
            return "";
        }
        if (line.StartsWith(partyChannel.command, StringComparison.Ordinal)) return SendGroupLine(partyChannel, CmdMsgParty, line);
        if (line.StartsWith(guildChannel.command, StringComparison.Ordinal)) return SendGroupLine(guildChannel, CmdMsgGuild, line);
        return "";
    }

    string SendWhisper(string line)
    {
        var (name, text) = ParsePM(whisperChannel.command, line);
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(text))
        {
            Log.Info("[PlayerChat] invalid whisper format: " + LogText.SingleLine(name + "/" + text));
            return "";
        }
        if (name == CaptainName)
        {
            Log.Info("[PlayerChat] cant whisper to self");
            return "";
        }
        SendCommand(CmdMsgWhisper, name, text);
        return whisperChannel.command + " " + name + " ";
    }

    string SendGroupLine(ChannelInfo channel, Action<string?> command, string line)
    {
        var rest = ParseGeneral(channel.command, line);
        if (string.IsNullOrWhiteSpace(rest)) return "";
        SendCommand(command, rest);
        return channel.command + " ";
    }
}
