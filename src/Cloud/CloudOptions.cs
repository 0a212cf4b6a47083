namespace Cloud;

/// <summary>
/// How the service is started: <c>--data-dir DIR</c> (the folder its stored files live under; "cloud-data" beside
/// the working directory by default) and <c>--port N</c> (0, the default, lets the system pick a free one). It
/// listens on 127.0.0.1 only.
/// </summary>
public sealed record CloudOptions(string DataDir, int Port)
{
    public static CloudOptions FromArgs(string[] args)
    {
        string dataDir = Path.GetFullPath("cloud-data");
        int port = 0;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir":
                    dataDir = Path.GetFullPath(args[++i]);
                    break;
                case "--port" when int.TryParse(args[i + 1], out var p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
            }
        }
        return new CloudOptions(dataDir, port);
    }
}
