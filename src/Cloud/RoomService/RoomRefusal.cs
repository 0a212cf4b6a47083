/*
 * Carries a refusal from deep in the room service to its HTTP answer. Store methods and route
 * handlers throw the exception, and the route group's filter catches it and writes its status and
 * message as a JSON body. The texts also serve successful answers and refusals returned without a
 * throw.
 */
namespace Cloud.RoomService;

/// <summary>A refusal of the room service: its status and the Portuguese text the game's screens show as it stands.</summary>
public sealed class RoomRefusal(int status, string message) : Exception(message)
{
    /// <summary>
    /// Used twice by the filter: as the HTTP status code and as the status field in the body.
    /// </summary>
    public int Status { get; } = status;

    /// <summary>
    /// Builds the exception without throwing it, so callers can write it after "?? throw".
    /// </summary>
    public static RoomRefusal BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);

    public static RoomRefusal NotFound() => new(StatusCodes.Status404NotFound, RoomTexts.RoomNotFound);
}

/// <summary>The texts of the room service's answers.</summary>
public static class RoomTexts
{
    public const string RoomNotFound = "Sala não encontrada.";
    public const string UnknownGame = "Jogo desconhecido para este serviço de salas.";
    public const string UnknownVersion = "Esta versão do jogo não é aceita pelo serviço de salas. Atualize o jogo.";
    public const string NameLength = "O nome da sala deve ter de 3 a 64 caracteres.";
    public const string NameCharacters = "O nome da sala não pode ter caracteres de controle.";
    public const string PlayerBounds = "A sala deve ter de 2 a 10 jogadores.";
    /// <summary>
    /// Sent with 409 both when the name check finds a row and when the insert itself fails.
    /// </summary>
    public const string NameTaken = "Já existe uma sala com esse nome.";
    public const string NoServerFree = "Nenhum servidor disponível no momento. Tente novamente mais tarde.";
    public const string ServerNotStarted = "O servidor da sala não pôde ser iniciado.";
    public const string VersionDiffers = "A versão do jogo é diferente da versão da sala.";
    public const string WrongPassword = "Senha da sala incorreta.";
    /// <summary>
    /// Judged by the last heartbeat's count, so 10 of 10 refuses until a lower count is reported.
    /// </summary>
    public const string RoomFull = "A sala está cheia.";
    public const string BadBody = "O corpo da requisição é inválido.";
    public const string RoomIdMissing = "Informe a sala.";
    public const string BadRoomToken = "Credencial da sala inválida.";
    public const string BadPlayerCount = "A contagem de jogadores é inválida.";
    public const string LeftRoom = "Saída da sala registrada.";
    public const string BadNotice = "O aviso precisa de uma mensagem e de 0 a 86400 segundos.";
    public const string ListenerUnreachable = "O servidor da sala não recebeu o aviso.";
    public const string NoticeSent = "Aviso de manutenção enviado à sala.";
    public const string RoomStopped = "Sala encerrada.";
    /// <summary>
    /// Returned with 401 by the admin filter before any handler runs.
    /// </summary>
    public const string OperatorOnly = "Chave de operador inválida.";
}
