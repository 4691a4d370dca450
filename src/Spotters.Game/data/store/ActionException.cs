namespace Spotters.Game.Data.Store;

/// <summary>The result of a failed store operation, handed to the completion callback and never thrown.</summary>
public sealed class ActionException
{
    public const int LOAD_DATA_ERROR = 1;
    public const int SAVE_DATA_ERROR = 2;
    public const string ErrorMsg_SavePathNotExsit = "local save path does not exsit!";

    public ActionException(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message ?? string.Empty;
    }

    public int ErrorCode { get; }

    public string Message { get; }

    public override string ToString() => $"({ErrorCode}) {Message}";
}
