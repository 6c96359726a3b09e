using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.Worlds;

/// <summary>
/// A capture object's template as content ("World/Captures/Objects/..."): a networked marker at
/// sea with a solid body a click lands on, and the hover cursor of its interaction component.
/// What a ship reaching it does belongs to further components of the template.
/// </summary>
public sealed class ScriptableCaptureObject : Asset
{
    /// <summary>A PNG of the content folder, without extension.</summary>
    public string hoverCursor = "";
    public float hotspotX;
    public float hotspotY;
    public float height = 3;
    public float radius = 1.5f;
    public string color = "#D94A3A";

    ObjectTemplate? template;

    public ObjectTemplate Template => template ??= BuildTemplate();

    /// <summary>The templates of every loaded capture object, for the network managers' spawnables.</summary>
    public static IEnumerable<ObjectTemplate> Templates => GameContent.Current.OfType<ScriptableCaptureObject>().Select(c => c.Template);

    protected override void OnLoaded(AssetLoadContext context)
    {
        if (!(height > 0) || !(radius > 0)) context.Error(nameof(height), "a capture object needs a positive height and radius");
        if (hoverCursor.Length > 0 && Texture.Load(hoverCursor) == null) context.Error(nameof(hoverCursor), $"no PNG \"{hoverCursor}\" in the content");
        ObjectTemplates.Register(Template);
    }

    ObjectTemplate BuildTemplate() => ObjectTemplate.Build(name, root =>
    {
        root.AddComponent<NetworkIdentity>();
        var interactable = root.AddComponent<CaptureObjectInteractable>();
        interactable.hoverCursor = hoverCursor.Length > 0 ? Texture.Load(hoverCursor) : null;
        interactable.cursorHotspot = new Vector2(hotspotX, hotspotY);
        var look = ObjectTemplate.AddChild(root, "Look");
        look.Transform.LocalPosition = new Vector3(0, height / 2, 0);
        look.Transform.LocalScale = new Vector3(radius * 2, height, radius * 2);
        var renderer = look.AddComponent<PrimitiveRenderer>();
        renderer.Shape = PrimitiveType.Cylinder;
        renderer.Material = new Material(name) { Color = Color.TryParseHex(color, out var colour) ? colour : Color.White };
        look.AddComponent<Engine.Physics.BoxCollider>().Size = Vector3.One;
    });
}
