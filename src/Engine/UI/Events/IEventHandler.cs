namespace Zav.Engine.UI;

/// <summary>Marks the interfaces the event system delivers to. The event system finds a handler on the hit object or the nearest ancestor that has one; a component switched off is skipped.</summary>
public interface IEventHandler { }
