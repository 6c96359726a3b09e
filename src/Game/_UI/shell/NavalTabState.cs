using System.Linq.Expressions;
using System.Reflection;
using Zav.Engine.Core;
using Zav.Engine.Logging;

namespace Zav.Game.UI;

/// <summary>
/// Keeps a tab button's selected look in step with its window: bound to one of the owner's
/// enumeration fields, the tab is selected while the field holds its value; without a binding it is
/// selected while its panel is shown. The field is resolved once, when the tab is created.
/// </summary>
public sealed class NavalTabState : Behaviour
{
    public UIMenuButton? style;
    public Component? owner;
    public string enumField = "";
    public int enumValue;
    public SceneObject? targetPanel;
    Func<Component, int>? binding;

    /// <summary>Whether the tab follows the owner's field.</summary>
    public bool IsBound => binding != null;

    protected override void Start() => Bind();

    /// <summary>Binds to the owner's enumeration field of that name; nothing without both or for a field that is not an enumeration.</summary>
    public void Bind()
    {
        binding = null;
        if (owner == null || string.IsNullOrEmpty(enumField)) return;
        var field = owner.GetType().GetField(enumField, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (field == null || !field.FieldType.IsEnum)
        {
            Log.Warning($"[NavalTabState] {owner.GetType().Name} has no enumeration field \"{enumField}\"; the tab follows its panel.");
            return;
        }
        var component = Expression.Parameter(typeof(Component));
        var value = Expression.Field(Expression.Convert(component, owner.GetType()), field);
        binding = Expression.Lambda<Func<Component, int>>(Expression.Convert(value, typeof(int)), component).Compile();
    }

    protected override void LateUpdate()
    {
        if (style == null) return;
        if (binding != null && owner != null && !owner.IsDestroyed) style.SetSelected(binding(owner) == enumValue);
        else if (targetPanel != null) style.SetSelected(targetPanel.ActiveInHierarchy);
    }
}
