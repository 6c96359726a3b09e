/*
 * Stores, finds, reads and deletes secrets by sending hand-written method calls over one D-Bus
 * connection. ConnectAsync is the only way to get an instance, because reading and storing both
 * need the session path it obtains. SearchAsync yields the item paths that GetSecretAsync and
 * DeleteAsync take, while StoreAsync works from attributes alone. Each message body must be
 * written, and each reply read, in exactly the order of its D-Bus signature. Disposing the client
 * closes the connection.
 */
using System.Text;
using Tmds.DBus.Protocol;

namespace Zav.Game.Server.Client;

/// <summary>
/// The desktop's credential store over D-Bus (the freedesktop Secret Service): items of the
/// default collection found by their attributes, secrets carried in a plain session (the bus is
/// the user's own and never leaves the machine).
/// </summary>
sealed class SecretServiceClient : IDisposable
{
    const string Service = "org.freedesktop.secrets";
    const string ServicePath = "/org/freedesktop/secrets";
    const string DefaultCollection = "/org/freedesktop/secrets/aliases/default";
    const string ServiceInterface = "org.freedesktop.Secret.Service";
    const string CollectionInterface = "org.freedesktop.Secret.Collection";
    const string ItemInterface = "org.freedesktop.Secret.Item";
    /// <summary>
    /// D-Bus has no null object path, so the service returns the root path when no prompt is
    /// needed.
    /// </summary>
    const string NoPrompt = "/";

    readonly DBusConnection connection;
    /// <summary>
    /// Set once by ConnectAsync before the client is handed out; it names the session in which
    /// secrets are transferred.
    /// </summary>
    ObjectPath session;

    SecretServiceClient(DBusConnection connection) => this.connection = connection;

    /// <summary>Connects to the bus and opens a session; throws when no service answers.</summary>
    public static async Task<SecretServiceClient> ConnectAsync(string busAddress)
    {
        var connection = new DBusConnection(busAddress);
        var client = new SecretServiceClient(connection);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            client.session = await client.OpenSessionAsync().ConfigureAwait(false);
            return client;
        }
        catch
        {
            // Until the return the caller has no client to dispose, so a failed connect or session
            // call must release the connection here.
            connection.Dispose();
            throw;
        }
    }

    Task<ObjectPath> OpenSessionAsync()
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ServicePath, @interface: ServiceInterface, member: "OpenSession", signature: "sv");
        writer.WriteString("plain");
        writer.WriteVariantString("");
        return connection.CallMethodAsync(writer.CreateMessage(), static (m, _) =>
        {
            var reader = m.GetBodyReader();
            // The reply is a variant followed by the session path; the variant is read only to
            // move the reader on to the path.
            reader.ReadVariantValue();
            return reader.ReadObjectPath();
        }, null);
    }

    /// <summary>The unlocked items carrying all the attributes; locked ones need a prompt this program does not show.</summary>
    public Task<ObjectPath[]> SearchAsync(IReadOnlyDictionary<string, string> attributes)
    {
        // Passed by ref to WriteAttributes, which C# forbids for a using variable, hence the
        // explicit try and finally.
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination: Service, path: ServicePath, @interface: ServiceInterface, member: "SearchItems", signature: "a{ss}");
            WriteAttributes(ref writer, attributes);
            // The reply holds two arrays, unlocked items and then locked ones; only the first is
            // read. No match gives an empty array.
            return connection.CallMethodAsync(writer.CreateMessage(), static (m, _) => m.GetBodyReader().ReadArrayOfObjectPath(), null);
        }
        finally
        {
            writer.Dispose();
        }
    }

    public Task<string> GetSecretAsync(ObjectPath item)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: item, @interface: ItemInterface, member: "GetSecret", signature: "o");
        writer.WriteObjectPath(session);
        return connection.CallMethodAsync(writer.CreateMessage(), static (m, _) =>
        {
            var reader = m.GetBodyReader();
            // The secret is a struct of session path, parameters, value and content type. Structs
            // start on an 8-byte boundary, so the reader aligns first, then steps over the path
            // and parameters to reach the value. The content type is left unread.
            reader.AlignStruct();
            reader.ReadObjectPath();
            reader.ReadArrayOfByte();
            return Encoding.UTF8.GetString(reader.ReadArrayOfByte());
        }, null);
    }

    /// <summary>Stores the secret in the default collection, replacing an item with the same attributes; false when the store asks for a prompt.</summary>
    public async Task<bool> StoreAsync(string label, IReadOnlyDictionary<string, string> attributes, string secret)
    {
        // The reply is the new item's path and then a prompt path. Only the second decides the
        // result; an error reply surfaces as an exception, not as false.
        var prompt = await connection.CallMethodAsync(CreateItemMessage(label, attributes, secret), static (m, _) =>
        {
            var reader = m.GetBodyReader();
            reader.ReadObjectPath();
            return reader.ReadObjectPathAsString();
        }, null).ConfigureAwait(false);
        return prompt == NoPrompt;
    }

    /// <summary>
    /// Writes the three arguments of CreateItem in signature order: properties, secret struct,
    /// replace flag. It is separate from StoreAsync because the writer is a ref struct and cannot
    /// live across an await.
    /// </summary>
    MessageBuffer CreateItemMessage(string label, IReadOnlyDictionary<string, string> attributes, string secret)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination: Service, path: DefaultCollection, @interface: CollectionInterface, member: "CreateItem", signature: "a{sv}(oayays)b");
            var properties = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Label");
            writer.WriteVariantString(label);
            writer.WriteDictionaryEntryStart();
            writer.WriteString("org.freedesktop.Secret.Item.Attributes");
            // A variant carries its own signature before its value. There is no single call for a
            // dictionary here, so the signature is written by hand and must match what
            // WriteAttributes produces.
            writer.WriteSignature("a{ss}");
            WriteAttributes(ref writer, attributes);
            // Closes the dictionary begun at the matching start, fixing its byte length; the
            // struct must not begin before this.
            writer.WriteDictionaryEnd(properties);
            writer.WriteStructureStart();
            writer.WriteObjectPath(session);
            writer.WriteArray(Array.Empty<byte>());
            writer.WriteArray(Encoding.UTF8.GetBytes(secret));
            writer.WriteString("text/plain; charset=utf8");
            // The replace flag: with true, an item with equal attributes is overwritten instead of
            // gaining a duplicate.
            writer.WriteBool(true);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>
    /// The task completes when the service has answered; the reply's body is not read.
    /// </summary>
    public Task DeleteAsync(ObjectPath item)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: item, @interface: ItemInterface, member: "Delete", signature: "");
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    /// <summary>
    /// Writes one a{ss} value, used for both searching and storing, so the two encode attributes
    /// alike. An empty dictionary gives an empty array. The writer comes by ref because a copy
    /// would not advance the caller's position.
    /// </summary>
    static void WriteAttributes(ref MessageWriter writer, IReadOnlyDictionary<string, string> attributes)
    {
        var start = writer.WriteDictionaryStart();
        foreach (var (key, value) in attributes)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(key);
            writer.WriteString(value);
        }
        writer.WriteDictionaryEnd(start);
    }

    public void Dispose() => connection.Dispose();
}
