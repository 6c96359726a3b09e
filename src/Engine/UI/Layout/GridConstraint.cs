namespace Zav.Engine.UI;

/// <summary>How a grid decides its column count.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
