/*
 * Stores one row per started game server, with each call opening its own connection.
 * LocalProcessDeployer adds a row once the process runs, removes it when the server ends, and
 * walks the rows in its constructor to end servers left from an earlier run.
 */
using Cloud.Data;

namespace Cloud.Deploy;

/// <summary>The deployments table: which servers this service started (id, kind, process id, game port, start), so a restarted service can reap them.</summary>
public sealed class DeploymentRecords(CloudDatabase database)
{
    /// <summary>One stored deployment.</summary>
    public sealed record Row(string Id, string Kind, int ProcessId, int Port, DateTimeOffset Started);

    public void Add(DeployedServer server)
    {
        using var connection = database.Open();
        // The start is stored as whole Unix milliseconds, so a row read back can be a fraction of
        // a millisecond earlier than the server's own Started.
        connection.Execute("INSERT INTO deployments (id, kind, pid, port, started) VALUES (@id, @kind, @pid, @port, @started)", null,
            ("@id", server.Id), ("@kind", server.Kind), ("@pid", server.ProcessId), ("@port", server.GamePort), ("@started", server.Started.ToUnixTimeMilliseconds()));
    }

    public void Remove(string id)
    {
        using var connection = database.Open();
        connection.Execute("DELETE FROM deployments WHERE id = @id", null, ("@id", id));
    }

    public IReadOnlyList<Row> All()
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT id, kind, pid, port, started FROM deployments ORDER BY started");
        using var reader = command.ExecuteReader();
        // The list is filled before the connection closes, so a caller can remove rows while
        // walking it.
        var rows = new List<Row>();
        while (reader.Read())
            rows.Add(new Row(reader.GetString(0), reader.GetString(1), Convert.ToInt32(reader.GetValue(2)), Convert.ToInt32(reader.GetValue(3)),
                DateTimeOffset.FromUnixTimeMilliseconds(Convert.ToInt64(reader.GetValue(4)))));
        return rows;
    }
}
