using System.Buffers;
using System.Text.Json;
using Zephyrine.Engine;

namespace Zephyrine.Game.Analytics;

/// <summary>
/// A back end that stands in for an analytics SDK: it writes what the SDK would have received,
/// one JSON object per line, to its own file in the data folder's "analytics" folder, through
/// the shared background writer.
/// <para>
/// Events: <c>{"t": time, "event": name, "params": {key: value, ...}}</c>, int parameters as
/// numbers and string parameters as strings, in the order given. The stage, level and account
/// calls: <c>{"t": time, "call": "BeginStage", "args": {"stageId": "00012"}}</c> (likewise
/// "CompletedStage", "FailedStage" with "cause", "LevelUp" with "level", "SetAccount" with "accountId").
/// The time is UTC in ISO 8601.
/// </para>
/// </summary>
public abstract class FileStatic : IStatic
{
    public const string EventKey = "event";
    public const string ParamsKey = "params";
    public const string CallKey = "call";
    public const string ArgsKey = "args";
    public const string TimeKey = "t";

    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;

    protected FileStatic(string fileName)
    {
        FileName = fileName;
        _json = new Utf8JsonWriter(_buffer);
    }

    /// <summary>The file in the analytics folder this back end writes to.</summary>
    public string FileName { get; }

    public void LogEvent(string name)
    {
        lock (_buffer)
        {
            if (Begin(EventKey, name, ParamsKey) is null) return;
            End();
        }
    }

    public void LogEvent(string name, string parameterName, int value)
    {
        lock (_buffer)
        {
            if (Begin(EventKey, name, ParamsKey) is not { } json) return;
            json.WriteNumber(parameterName ?? "", value);
            End();
        }
    }

    public void LogEvent(string name, string parameterName, string value)
    {
        lock (_buffer)
        {
            if (Begin(EventKey, name, ParamsKey) is not { } json) return;
            json.WriteString(parameterName ?? "", value);
            End();
        }
    }

    public void LogEvent(string name, StaticParameter[] parameters)
    {
        lock (_buffer)
        {
            if (Begin(EventKey, name, ParamsKey) is not { } json) return;
            if (parameters != null)
            {
                foreach (var p in parameters)
                {
                    if (p == null) continue;
                    if (p.Type == StaticParameterType.Int) json.WriteNumber(p.Name ?? "", p.IntValue);
                    else json.WriteString(p.Name ?? "", p.StringValue);
                }
            }
            End();
        }
    }

    public void BeginStage(string stageId) => Call("BeginStage", "stageId", stageId);

    public void CompletedStage(string stageId) => Call("CompletedStage", "stageId", stageId);

    public void FailedStage(string stageId, string cause)
    {
        lock (_buffer)
        {
            if (Begin(CallKey, "FailedStage", ArgsKey) is not { } json) return;
            json.WriteString("stageId", stageId);
            json.WriteString("cause", cause);
            End();
        }
    }

    public void LevelUp(int level)
    {
        lock (_buffer)
        {
            if (Begin(CallKey, "LevelUp", ArgsKey) is not { } json) return;
            json.WriteNumber("level", level);
            End();
        }
    }

    public void SetAccount(string accountId) => Call("SetAccount", "accountId", accountId);

    private void Call(string call, string argument, string value)
    {
        lock (_buffer)
        {
            if (Begin(CallKey, call, ArgsKey) is not { } json) return;
            json.WriteString(argument, value);
            End();
        }
    }

    private Utf8JsonWriter? Begin(string kindKey, string name, string bodyKey)
    {
        if (!Zephyrine.Engine.Runtime.HasCurrent) return null;
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString(TimeKey, Clock.UtcNow);
        _json.WriteString(kindKey, name);
        _json.WriteStartObject(bodyKey);
        return _json;
    }

    private void End()
    {
        var json = _json;
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        AnalyticsWriter.Shared?.TryWrite(FileName, _buffer.WrittenSpan);
    }
}

/// <summary>Stands in for the remote-config, push and analytics SDK.</summary>
public sealed class FireBaseStatic : FileStatic
{
    public const string File = "firebase.jsonl";
    public FireBaseStatic() : base(File) { }
}

/// <summary>Stands in for the TalkingData analytics SDK.</summary>
public sealed class TalkingDataStatic : FileStatic
{
    public const string File = "talkingdata.jsonl";
    public TalkingDataStatic() : base(File) { }
}

/// <summary>Stands in for the Facebook SDK's app events.</summary>
public sealed class FaceBookStatic : FileStatic
{
    public const string File = "facebook.jsonl";
    public FaceBookStatic() : base(File) { }
}

/// <summary>Stands in for the AppsFlyer SDK's in-app events.</summary>
public sealed class AppsFlyerStatic : FileStatic
{
    public const string File = "appsflyer.jsonl";
    public AppsFlyerStatic() : base(File) { }
}
