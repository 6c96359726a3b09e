/*
 * Checks how client password hashes are recognised, sealed for storage and compared. A test sets
 * the process-wide pepper source through UsePepper, and PasswordStore consults it at each call, so
 * changing it midway changes the outcome of later matches. Dispose puts the earlier source back
 * after each test, and the collection at the end keeps other tests from running meanwhile.
 */
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>Stored password forms with an explicit pepper (the pepper source is process-wide, so these run alone).</summary>
[Collection(PasswordStoreCollection.Name)]
public sealed class PasswordStoreTests : IDisposable
{
    const string Hash = "0123456789ABCDEF0123456789ABCDEF01234567";
    static readonly string Pepper32 = new('p', 32);
    /// <summary>
    /// Read while the instance is built, before the test body can replace the source.
    /// </summary>
    readonly Func<string?> original = PasswordStore.PepperSource;

    public void Dispose() => PasswordStore.PepperSource = original;

    void UsePepper(string? pepper) => PasswordStore.PepperSource = () => pepper;

    /// <summary>
    /// The legacy form is exactly 40 uppercase hex digits, the sealed form "v2$" and 64 of them.
    /// The trailing newline case matters because a regex ending in "$" would accept it.
    /// </summary>
    [Theory]
    [InlineData(Hash, true, false)]
    [InlineData("0123456789abcdef0123456789abcdef01234567", false, false)]
    [InlineData("v2$0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF", false, true)]
    [InlineData("v2$0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef", false, false)]
    [InlineData("firebase", false, false)]
    [InlineData(Hash + "\n", false, false)]
    public void Forms_are_told_apart_by_their_whole_pattern(string value, bool legacy, bool sealedForm)
    {
        Assert.Equal(legacy, PasswordStore.IsLegacy(value));
        Assert.Equal(sealedForm, PasswordStore.IsSealed(value));
    }

    [Fact]
    public void With_a_pepper_new_passwords_are_sealed_and_match_only_their_hash()
    {
        UsePepper(Pepper32);
        var stored = PasswordStore.ForStorage(Hash);
        Assert.True(PasswordStore.IsSealed(stored));
        Assert.True(PasswordStore.Matches(stored, Hash));
        Assert.False(PasswordStore.Matches(stored, Hash.Replace('0', '1')));
        Assert.False(PasswordStore.Matches(stored, Hash.ToLowerInvariant()));
        // A legacy hash stored unsealed still matches while a pepper is set.
        Assert.True(PasswordStore.Matches(Hash, Hash));
        Assert.False(PasswordStore.Matches("firebase", Hash));
        // Equal texts are not enough: lowercase digits fit neither stored form, so they are
        // refused.
        Assert.False(PasswordStore.Matches(Hash.ToLowerInvariant(), Hash.ToLowerInvariant()));

        UsePepper(new string('q', 32));
        Assert.False(PasswordStore.Matches(stored, Hash));
        // A value that is already sealed passes through unchanged, even under another pepper.
        Assert.Equal(stored, PasswordStore.FromWeb(stored));
    }

    [Fact]
    public void A_pepper_counts_from_thirty_two_characters()
    {
        // One character short counts as no pepper at all, so the hash is stored unsealed rather
        // than refused.
        UsePepper(new string('p', 31));
        Assert.Null(PasswordStore.Pepper);
        Assert.Equal(Hash, PasswordStore.ForStorage(Hash));
        UsePepper(Pepper32);
        Assert.Equal(Pepper32, PasswordStore.Pepper);
    }

    [Fact]
    public void A_malformed_client_hash_is_not_stored()
    {
        var error = Assert.Throws<ArgumentException>(() => PasswordStore.ForStorage(Hash.ToLowerInvariant()));
        Assert.StartsWith("Invalid client hash.", error.Message);
    }

    /// <summary>
    /// A shared prefix is no match, and a null gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "abd", false)]
    [InlineData("abc", "abcd", false)]
    [InlineData(null, "abc", false)]
    public void Fixed_equals_compares_whole_texts(string? a, string? b, bool equal) =>
        Assert.Equal(equal, PasswordStore.FixedEquals(a, b));
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PasswordStoreCollection
{
    public const string Name = "Password store (process-wide pepper source)";
}
