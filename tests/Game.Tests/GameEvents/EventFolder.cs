/*
 * Creates a uniquely named temporary folder, fills it with event definitions and deletes it on
 * disposal. Settings points the event manager at it, so the files should be written before a
 * server is started with those settings.
 */
using Zav.Game.GameEvents;

namespace Zav.Game.Tests.Events;

/// <summary>An events folder of a test's own, with files written as an operator would, removed afterwards.</summary>
sealed class EventFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path already has its value here.
    /// </summary>
    public EventFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zav-tests", "events-" + Guid.NewGuid().ToString("N"));

    public Dictionary<string, string> Settings => new() { [GameEventManager.FolderVariable] = Path };

    public void Write(string fileName, string text) => File.WriteAllText(System.IO.Path.Combine(Path, fileName), text);

    public void Write(GameEventDefinition definition) => Write(GameEventSerialization.FileName(definition), GameEventSerialization.ToJson(definition, pretty: true));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
