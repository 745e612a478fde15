using Pellmar.Procedure;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Tests.Elements;

public class ProcedureTests
{
    /// <summary>A procedure whose work only records that it started; the test completes it.</summary>
    private static Procedure Manual(int point, List<string> started, string name)
    {
        // The argument is the procedure's weight in the completion percentage, not its place in
        // the queue.
        var p = new Procedure(point);
        p.Work = () => started.Add(name);
        return p;
    }

    [Fact]
    public void Serial_procedures_report_their_share_of_points_and_finish_once()
    {
        using var world = new TestWorld();
        var started = new List<string>();
        var station = new ProcedureWorkerStation();
        var a = Manual(1, started, "a");
        var b = Manual(3, started, "b");
        station.Add(a, AddProcedureType.Serial);
        station.Add(b, AddProcedureType.Serial);
        int finished = 0;
        station.OnWorkerCompleted += () => finished++;

        station.StartWork();
        Assert.Equal(new[] { "a" }, started);
        Assert.True(station.IsWorking);
        a.Completed();
        // 1 of 1 + 3 points is done, so 0.25. Completing a has also started b within the same
        // call.
        Assert.Equal(0.25f, station.CompletionPercentage);
        Assert.Equal(new[] { "a", "b" }, started);
        Assert.Equal(0, finished);
        b.Completed();
        Assert.Equal(1f, station.CompletionPercentage);
        Assert.Equal(1, finished);
        Assert.False(station.IsWorking);
    }

    [Fact]
    public void A_parallel_work_completes_only_after_all_its_procedures_in_any_order()
    {
        using var world = new TestWorld();
        var started = new List<string>();
        // Used without a station here, so DoWork and OnCompleted are exercised directly.
        var work = new ProcedureWork();
        var a = Manual(1, started, "a");
        var b = Manual(1, started, "b");
        work.AddProcedure(a);
        work.AddProcedure(b);
        int done = 0;
        work.OnCompleted += () => done++;

        work.DoWork();
        Assert.Equal(new[] { "a", "b" }, started);
        // Completed in the reverse of the starting order; the work must wait for both and not just
        // for the last one started.
        b.Completed();
        Assert.Equal(0, done);
        a.Completed();
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_procedure_completing_inside_its_start_lets_the_rest_start_and_the_station_carry_on()
    {
        using var world = new TestWorld();
        var started = new List<string>();
        var station = new ProcedureWorkerStation();
        var instant = new Procedure(2);
        // Completed is called while the work is still starting its procedures, so the start of the
        // others must survive a completion in the middle. The lambda may name instant because it
        // runs only after the variable is assigned.
        instant.Work = () => { started.Add("instant"); instant.Completed(); };
        var later = Manual(2, started, "later");
        var last = new Procedure(1);
        last.Work = () => { started.Add("last"); last.Completed(); };
        station.Add(instant, AddProcedureType.Parallel);
        station.Add(later, AddProcedureType.Parallel);
        // Serial opens a new work after the parallel pair, so last has to wait for both of them.
        station.Add(last, AddProcedureType.Serial);
        int finished = 0;
        station.OnWorkerCompleted += () => finished++;

        station.StartWork();
        Assert.Equal(new[] { "instant", "later" }, started);
        // The points are 2 + 2 + 1 = 5 and only instant's 2 are done, so 2 / 5 = 0.4.
        Assert.Equal(0.4f, station.CompletionPercentage, 4);
        // This one call finishes the first work, starts last, which completes inside its own
        // start, and so finishes the station.
        later.Completed();
        Assert.Equal(new[] { "instant", "later", "last" }, started);
        Assert.Equal(1f, station.CompletionPercentage);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_parallel_add_joins_the_work_at_the_head_of_the_queue()
    {
        using var world = new TestWorld();
        var started = new List<string>();
        var station = new ProcedureWorkerStation();
        var a = Manual(1, started, "A");
        var b = Manual(1, started, "B");
        var c = Manual(1, started, "C");
        station.Add(a, AddProcedureType.Serial);
        station.Add(b, AddProcedureType.Serial);
        // Although added after B, C goes into the work that holds A, because a parallel add joins
        // the head of the queue and not its tail. The order is therefore A and C together, then B.
        station.Add(c, AddProcedureType.Parallel);

        station.StartWork();
        Assert.Equal(new[] { "A", "C" }, started);
        a.Completed();
        // A alone doesn't free the queue; B waits until C is completed as well.
        Assert.Equal(new[] { "A", "C" }, started);
        c.Completed();
        Assert.Equal(new[] { "A", "C", "B" }, started);
    }

    [Fact]
    public void Adding_while_working_throws_and_a_finished_procedure_does_not_start_again()
    {
        using var world = new TestWorld();
        LogSwitcher.Instance.Open = true;
        world.ExpectError("Start a finished work.");
        var started = new List<string>();
        var station = new ProcedureWorkerStation();
        var a = Manual(1, started, "a");
        station.Add(a, AddProcedureType.Serial);
        station.StartWork();
        // The station is still working because a has been started but not completed. The refused
        // procedure never gets into the queue.
        var error = Assert.Throws<InvalidOperationException>(() => station.Add(Manual(1, started, "x"), AddProcedureType.Parallel));
        Assert.Equal("Working cannot add procedure", error.Message);

        a.Completed();
        // The Work delegate isn't run again: the list keeps its single entry and the message is
        // logged instead.
        a.StartWork();
        Assert.Equal(new[] { "a" }, started);
        Assert.Equal(1, world.CountLogs("Start a finished work."));
        // Idle again: adding is allowed.
        station.Add(Manual(1, started, "y"), AddProcedureType.Serial);
    }
}
