using System.Collections;
using Zav.Engine.Core;

namespace Zav.Engine.Routines;

/// <summary>A running timed routine; the handle to stop it or wait for it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal long sequence;
    internal long resumeFrame;
    internal WaitUntil? until;
    internal Routine? awaitedRoutine;
    internal Task? awaitedTask;
    internal int generation;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    /// <summary>An already finished routine (what a refused start returns).</summary>
    public static Routine Finished { get; } = new(null, Enumerable.Empty<object>().GetEnumerator()) { IsRunning = false };

    public Behaviour? Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        generation++;
        stack.Clear();
        Owner?.ForgetRoutine(this);
    }
}
