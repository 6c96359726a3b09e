using Zav.Engine.Core;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A level that declares nothing between two that do.</summary>
public class TestQuietLevel : TestEntity { }
