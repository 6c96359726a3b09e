namespace Zav.Engine.Networking;

/// <summary>How a synchronised value refers to a networked object on the wire.</summary>
internal enum ReferenceKind { None, Identity, SceneObject, Component }
