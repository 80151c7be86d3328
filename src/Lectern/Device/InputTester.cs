/*
 * Polls axes, buttons and mouse keys each frame, overwrites the fields with what it read, then
 * logs from those same values, so log and fields agree within a frame.
 */
using System.Globalization;
using Lectern.Runtime;

namespace Lectern.Device;

/// <summary>Records the input of every frame in its fields and logs what went down, for trying out a headset's buttons.</summary>
public sealed class InputTester : Component
{
    [State] public float DPAD_X;
    [State] public float DPAD_Y;
    /// <summary>Not read: the third axis is always "Horizontal".</summary>
    public string custom = "Horizontal";
    [State] public float customf;
    [State] public bool Fire1;
    [State] public bool Fire2;
    public bool Back;
    public bool ButtonA;
    public bool ButtonB;
    public bool ButtonX;
    [State] public bool Mouse0;
    [State] public bool Mouse0alt;
    [State] public bool Mouse1;
    [State] public float MouseRawX;
    [State] public float MouseRawY;

    protected override void EveryFrame()
    {
        DPAD_Y = Input.GetAxis("DPad_Y_Axis");
        DPAD_X = Input.GetAxis("DPad_X_Axis");
        customf = Input.GetAxis("Horizontal");
        Fire1 = Input.GetButtonDown("Fire1");
        Fire2 = Input.GetButtonDown("Fire2");
        Mouse0 = Input.GetKeyDown(Key.Mouse0);
        Mouse1 = Input.GetKeyDown(Key.Mouse1);
        // Reads button 0 by a second route, to compare with Mouse0; this result is kept in the
        // field but not logged.
        Mouse0alt = Input.GetMouseButtonDown(0);

        if (Input.AnyKeyDown) Log.Info("Any Key Down");
        // The test is against exact zero, so a stick resting at 0.01 logs "DPADX: 0.01" again
        // every frame.
        if (DPAD_X != 0) Log.Info("DPADX: " + Text(DPAD_X));
        if (DPAD_Y != 0) Log.Info("DPADY: " + Text(DPAD_Y));
        if (Fire1) Log.Info("Fire1 Down");
        if (Fire2) Log.Info("Fire2 Down");
        if (Mouse0) Log.Info("Mouse0 Down");
        if (Mouse1) Log.Info("Mouse1 Down");
        // Held only in a local, so the log is the one place this axis shows.
        float shoulder = Input.GetAxis("LeftShoulder");
        if (shoulder != 0) Log.Info("Left Shoulder: " + Text(shoulder));

        MouseRawX = Input.GetAxis("Mouse X");
        MouseRawY = Input.GetAxis("Mouse Y");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: 0.5 logs as "0.5" even where the system
    /// locale writes "0,5".
    /// </summary>
    static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
