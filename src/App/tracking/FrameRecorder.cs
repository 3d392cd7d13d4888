/*
 * Records tracking results to a file while a scene runs. Awake opens the file and then subscribes
 * to the manager's static frame event; from there each processed frame calls RecordFrame, which
 * has WriteLine build one JSON object in a reused memory buffer, adds a newline and sends the
 * whole line to the file. The nested Write helpers share one writer and depend on call order,
 * since each start must be closed by its matching end. Buffer and writer serve every frame, so
 * calls to RecordFrame must not overlap. Dispose, also reached through OnDestroy, unsubscribes and
 * closes the file.
 */
using System.Buffers;
using System.Text.Json;

/// <summary>
/// Writes one JSON line per processed frame: frame number, scene time, size, orientation, the duration of the
/// library call, the statistics, the session and the whole hand result under the record field names.
/// Vectors are written as [x, y, z]. Each line is flushed, so a run that ends abruptly keeps every frame.
/// </summary>
public sealed class FrameRecorder : Component, IDisposable
{
    /// <summary>
    /// Reused for every line; 16 KB is only the starting capacity, and the buffer grows when a line
    /// needs more.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly Utf8JsonWriter _writer;
    private readonly string _path;
    /// <summary>
    /// Null until Awake has opened the file and again after Dispose; RecordFrame takes null as "not
    /// recording".
    /// </summary>
    private FileStream? _file;
    /// <summary>
    /// Set at the first failed write and not cleared, so a lasting failure logs one error instead
    /// of one per frame.
    /// </summary>
    private bool _writeFailed;

    public FrameRecorder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _path = path;
        // With validation skipped, the writer does not report an unbalanced start or end or a
        // missing property name; the Write methods have to keep the structure right themselves.
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true });
    }

    /// <summary>
    /// Counts only lines whose write and flush both succeeded, so it can be lower than the number
    /// of frames processed.
    /// </summary>
    public int FramesWritten { get; private set; }

    public override void Awake()
    {
        try
        {
            // The full path is taken first because a bare name such as "run.jsonl" has an empty
            // directory part, while its full path yields the working directory.
            var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Lines stream to it as frames come, so it is no whole-file write; still only a regular file is truncated.
            Os.RegularFile.Refuse(_path);
            // Create empties an existing file, Read sharing lets another program follow the
            // recording, and a buffer size of 1 turns off the stream's own buffering.
            _file = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
            // Subscribed only after the open succeeds: when it fails, the error is logged and the
            // app runs on without recording.
            TaviTrackManager.OnTaviTrackFrameProcessed += RecordFrame;
            Log.Info("Recording frames to " + _path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Cannot record frames to {0}: {1}", _path, e.Message);
        }
    }

    public override void OnDestroy() => Dispose();

    /// <summary>
    /// May run more than once: removing an absent handler does nothing, and the file is null the
    /// second time. Unsubscribing matters because a static event would otherwise keep this recorder
    /// reachable and go on calling it.
    /// </summary>
    public void Dispose()
    {
        TaviTrackManager.OnTaviTrackFrameProcessed -= RecordFrame;
        _writer.Dispose();
        _file?.Dispose();
        _file = null;
    }

    public void RecordFrame()
    {
        // Only this scene's manager: a recorder of a dropped scene must not write another run's frames.
        var manager = TaviTrackManager.Instance;
        if (manager is null || _file is null || !manager.IsLiveIn(Scene))
        {
            return;
        }

        _buffer.ResetWrittenCount();
        // Clears the writer's state as well, so each line starts as a new JSON document rather
        // than a continuation of the last.
        _writer.Reset(_buffer);
        WriteLine(_writer, Time.FrameCount, Time.TimeSinceStart, manager);
        // Moves the writer's pending bytes into the buffer; the newline must come after this, or
        // it would land ahead of the end of the object.
        _writer.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        try
        {
            // Object and newline go out in one write. After an IOException the handler stays
            // subscribed, so the next frame tries again.
            _file.Write(_buffer.WrittenSpan);
            _file.Flush();
            FramesWritten++;
        }
        catch (IOException e)
        {
            // A full disk must not stop tracking; say so once.
            if (!_writeFailed)
            {
                _writeFailed = true;
                Log.Error("Cannot record frames to {0}: {1}", _path, e.Message);
            }
        }
    }

    internal static void WriteLine(Utf8JsonWriter w, int frame, double time, TaviTrackManager manager)
    {
        var session = manager.TaviTrack_Session;
        w.WriteStartObject();
        w.WriteNumber("frame", frame);
        WriteNumber(w, "time", time);
        w.WriteNumber("width", manager.Width);
        w.WriteNumber("height", manager.Height);
        w.WriteNumber("orientation", session.orientation);
        WriteNumber(w, "call_ms", manager.LastCallMilliseconds);
        w.WriteNumber("Fps", manager.Fps);
        w.WriteNumber("Processing_time", manager.Processing_time);
        w.WritePropertyName("session");
        WriteSession(w, session);
        w.WritePropertyName("hand_info");
        // Records only the first hand entry, which must exist; it is passed by reference, not
        // copied.
        WriteHandInfo(w, in manager.Hand_infos[0].hand_info);
        w.WriteEndObject();
    }

    private static void WriteSession(Utf8JsonWriter w, in Session s)
    {
        w.WriteStartObject();
        w.WriteNumber("flag", s.flag);
        w.WriteNumber("orientation", s.orientation);
        w.WriteNumber("add_on", s.add_on);
        WriteNumber(w, "smoothing_controller", s.smoothing_controller);
        WriteNumber(w, "gesture_smoothing_controller", s.gesture_smoothing_controller);
        w.WriteStartObject("enabled_features");
        var f = s.enabled_features;
        w.WriteNumber("pinch_poi", f.pinch_poi);
        w.WriteNumber("skeleton_3d", f.skeleton_3d);
        w.WriteNumber("gestures", f.gestures);
        w.WriteNumber("fast_mode", f.fast_mode);
        w.WriteNumber("wrist_info", f.wrist_info);
        w.WriteNumber("finger_info", f.finger_info);
        w.WriteNumber("contour", f.contour);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteHandInfo(Utf8JsonWriter w, in HandInfo hand)
    {
        ref readonly var t = ref hand.tracking_info;
        w.WriteStartObject();
        w.WriteStartObject("tracking_info");
        w.WriteStartObject("bounding_box");
        WriteVec3(w, "top_left", t.bounding_box.top_left);
        WriteNumber(w, "width", t.bounding_box.width);
        WriteNumber(w, "height", t.bounding_box.height);
        w.WriteEndObject();
        WriteVec3(w, "poi", t.poi);
        WriteVec3(w, "palm_center", t.palm_center);
        w.WriteStartObject("wristInfo");
        WriteVec3(w, "left_point", t.wristInfo.left_point);
        WriteVec3(w, "right_point", t.wristInfo.right_point);
        w.WriteEndObject();
        WriteNumber(w, "depth_estimation", t.depth_estimation);
        WriteNumber(w, "rotation", t.rotation);
        // The count is written as reported, while contour_points below is written at its span's
        // full length and not cut to this count.
        w.WriteNumber("amount_of_contour_points", t.amount_of_contour_points);
        WriteVec3Array(w, "finger_tips", t.finger_tips.AsReadOnlySpan());
        WriteVec3Array(w, "contour_points", t.contour_points.AsReadOnlySpan());
        w.WriteStartObject("skeleton");
        WriteNumber(w, "confidence", t.skeleton.confidence);
        WriteVec3Array(w, "joints", t.skeleton.joints.AsReadOnlySpan());
        WriteVec3Array(w, "orientation_joints", t.skeleton.orientation_joints.AsReadOnlySpan());
        w.WriteEndObject();
        w.WriteStartObject("fingerInfo");
        WriteVec3(w, "left_point", t.fingerInfo.left_point);
        WriteVec3(w, "right_point", t.fingerInfo.right_point);
        WriteVec3(w, "up_point", t.fingerInfo.up_point);
        WriteVec3(w, "down_point", t.fingerInfo.down_point);
        w.WriteEndObject();
        w.WriteEndObject();

        ref readonly var g = ref hand.gesture_info;
        w.WriteStartObject("gesture_info");
        w.WriteNumber("tavi_class", g.tavi_class);
        w.WriteNumber("tavi_gesture_continuous", g.tavi_gesture_continuous);
        w.WriteNumber("tavi_gesture_trigger", g.tavi_gesture_trigger);
        w.WriteNumber("state", g.state);
        w.WriteNumber("hand_side", g.hand_side);
        w.WriteNumber("is_right", g.is_right);
        w.WriteEndObject();
        w.WriteNumber("warning", hand.warning);
        w.WriteEndObject();
    }

    private static void WriteVec3Array(Utf8JsonWriter w, string name, ReadOnlySpan<Vec3> points)
    {
        w.WriteStartArray(name);
        foreach (var p in points)
        {
            WriteVec3Value(w, p);
        }

        w.WriteEndArray();
    }

    private static void WriteVec3(Utf8JsonWriter w, string name, Vec3 v)
    {
        w.WritePropertyName(name);
        WriteVec3Value(w, v);
    }

    /// <summary>
    /// Each axis is checked on its own, so (0.5, NaN, 1) becomes [0.5,null,1] and the array keeps
    /// three elements.
    /// </summary>
    private static void WriteVec3Value(Utf8JsonWriter w, Vec3 v)
    {
        w.WriteStartArray();
        WriteValue(w, v.x);
        WriteValue(w, v.y);
        WriteValue(w, v.z);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinity; a library that reports one gets null rather than a broken line.
    private static void WriteNumber(Utf8JsonWriter w, string name, double value)
    {
        w.WritePropertyName(name);
        WriteValue(w, value);
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        WriteValue(w, value);
    }

    private static void WriteValue(Utf8JsonWriter w, double value)
    {
        // Utf8JsonWriter throws ArgumentException for a non-finite number even with validation
        // skipped, and RecordFrame catches only IOException.
        if (double.IsFinite(value))
        {
            w.WriteNumberValue(value);
        }
        else
        {
            w.WriteNullValue();
        }
    }

    /// <summary>
    /// Kept apart from the double version so that floats keep their short form: 0.1f is written as
    /// 0.1, but widened to double it would become 0.10000000149011612.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value))
        {
            w.WriteNumberValue(value);
        }
        else
        {
            w.WriteNullValue();
        }
    }
}
