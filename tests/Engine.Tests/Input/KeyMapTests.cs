/*
 * Checks the key and mouse-button tables of RaylibKeyMap for duplicates, for a sample of codes
 * that must be present and for the order of the first three buttons.
 */
using Zav.Engine.Input;

namespace Zav.Engine.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_key_code_maps_to_one_library_key_and_no_library_key_is_shared()
    {
        // Keys and buttons share one code list, so a code used in both tables fails too.
        var codes = RaylibKeyMap.Keys.Select(k => k.code).Concat(RaylibKeyMap.MouseButtons.Select(b => b.code)).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.Equal(RaylibKeyMap.Keys.Count, RaylibKeyMap.Keys.Select(k => k.key).Distinct().Count());
        foreach (var key in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Escape, KeyCode.Space, KeyCode.Q, KeyCode.Alpha1, KeyCode.LeftShift, KeyCode.F5, KeyCode.UpArrow })
            Assert.Contains(key, codes);
        Assert.Equal([KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2], RaylibKeyMap.MouseButtons.Take(3).Select(b => b.code));
    }
}
