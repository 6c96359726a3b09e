/*
 * Carries no data: its codec writes nothing and reads back default.
 */
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

public struct TestLoginOkMsg { }
