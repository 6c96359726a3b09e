namespace Zav.Engine.UI;

/// <summary>Which size a <see cref="ContentSizeFitter"/> gives its node on an axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }
