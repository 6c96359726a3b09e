/*
 * Holds the command-line help as one constant string, which Main prints for --help or -h before it
 * makes a world or looks at any other option. Nothing in it is computed: option names, ranges,
 * defaults and exit codes are typed in by hand, so a change to one of them in the program reaches
 * the reader only when the text is edited too. The whole text is printed at once, server,
 * environment, window and load test together, whichever mode the other arguments name.
 */
namespace Zav.App;

/// <summary>
/// The text has to agree with Program, which the compiler cannot check. Exit codes 2 and 3 are
/// ExitBadCommandLine and ExitCannotListen there, and Program returns 3 from its headless server
/// run. Code 2 has two meanings: "zav --foo" ends with it as an unknown option, and the load test
/// lists it for a failed test. Main looks for unknown options first, so a load test started with
/// --foo also ends with 2, before any test runs. A new two-dash mode needs a line under Usage and a
/// place among the names Main accepts, or Main refuses it.
/// </summary>
static class HelpText
{
    /// <summary>
    /// In this raw string the eight spaces before the closing quotes are cut from the front of each
    /// line, so "Usage:" prints at the left edge and "zav --host", ten spaces in, prints two in. A
    /// line of text indented by less than those eight does not compile. Quotes need no escape, but
    /// three in a row would end the string. It is not interpolated, so the braces of the
    /// shutdown.request example and the $ of $XDG_DATA_HOME print as they stand. No line break
    /// follows the last line; Console.WriteLine adds it. Columns are aligned with spaces, and
    /// nothing here wraps a long line.
    /// </summary>
    public const string Text = """
        zav - a multiplayer naval role-playing game

        Usage:
          zav                 run the desktop client (needs a display; use xvfb-run -a without one)
          zav --host          a window whose login screen can also host (server and local client)
          zav --server        run the headless dedicated server until Ctrl+C, SIGTERM or a
                              stop or restart request in the control folder
          zav --help          show this text

        Server options (any mode):
          -zav-server-tick=<10..60>        server tick rate in Hz
          -zav-no-idle-throttle            unobserved monsters and NPC ships tick every frame
          -zav-no-npc-speed-cache          recompute speed bonuses (NPCs, captains) every frame
          -zav-no-skill-health-cache       recompute health and mana bonuses on every read
          -zav-npc-agent                   NPC ships sail by their navigation agents, not server routes
          -zav-npc-route-hz <n>            NPC route steps per second, the next argument: 10..120
                                           (default 30; 0 steps every frame)
          -zav-keep-aggro-terrain-contacts, -zav-no-aggro-contact-diagnostics
          -zav-keep-npc-map-contacts       monsters, NPCs and pets touch the map triggers too
          -zav-keep-npc-ground-contacts
          -zav-no-telemetry, -zav-no-detail-timing, -zav-no-phase-cpu, -zav-no-join-diagnostics
          -zav-server-scheduler            one scheduler ticks entities, skills and NPC movement
          -zav-max-connections=<n>         connections at once (default 100; or ZAV_MAX_CONNECTIONS)
          -zav-max-connections-per-address=<n>
                                           connections of one address not signed in yet
                                           (default 8, 0 for no limit; or ZAV_MAX_CONNECTIONS_PER_ADDRESS)
          -zav-max-pre-sign-in=<n>         connections not signed in yet, all addresses together (default
                                           half the connections; or ZAV_MAX_PRE_SIGN_IN); when full, a
                                           newcomer takes the place of the oldest that sent nothing
          -zav-registrations-per-address=<n>
                                           new accounts one address may register an hour
                                           (default 3, 0 for no limit; or ZAV_REGISTRATIONS_PER_ADDRESS)

        Environment:
          ZAV_DATA_DIR        persistent data folder (holds Database.sqlite; "logs" lies beside it)
                              default: $XDG_DATA_HOME/zav/data or ~/.local/share/zav/data
          ZAV_SERVER_PORT     UDP port the server listens on (default 7777)
          ZAV_MAX_CONNECTIONS, ZAV_MAX_CONNECTIONS_PER_ADDRESS, ZAV_MAX_PRE_SIGN_IN,
          ZAV_REGISTRATIONS_PER_ADDRESS  as the options above (an option wins)
          ZAV_CONTENT_DIR     built-in resources folder (default: Content beside the program)
          ZAV_FONT            a TrueType font file, or a font family, to use instead of DejaVu Sans
          ZAV_MOBILE_LAYOUT   1 = the touch layout (big combat buttons, layout editor) on this desktop
                              client; also chosen when the window opens narrower than 960 pixels
          ZAV_SAFE_AREA       "left,bottom,right,top" insets in pixels that the touch buttons keep clear
                              of, as on a notched phone screen (default: the whole window)
          ZAV_CONTROL_DIR     restart control folder (default: "control" beside the data folder):
                              shutdown.request {"action":"restart","seconds":60} starts a countdown
                              of 10..600 s, then a final save and exit 0; progress in shutdown.status
          ZAV_GAME_EVENTS_DIR world-event JSON files, read at start (default: "GameEvents" in the data folder)
          ZAV_LOCAL_REGISTRATION  1 or 0: this server registers new accounts itself
                              (default 1 unless a website or the identity service is configured)
          ZAV_PASSWORD_PEPPER secret (32+ characters) sealing stored passwords; without it the
                              server keeps one in password-pepper.key in the data folder (back it up)
          ZAV_FIREBASE_KEYS_URL  the identity service's signing-certificate list (https; default
                              the service's published list)
          ZAV_FIREBASE_ISSUER_PREFIX  issuer of its tokens before the project id
                              (default https://securetoken.google.com/)
          ZAV_FIREBASE_PROJECT_ID, ZAV_FIREBASE_WEB_API_KEY, ZAV_SITE_URL, ZAV_GAME_SYNC_URL, ZAV_GAME_SYNC_KEY,
          ZAV_REGISTRATION_TEST_MODE, ZAV_ACCOUNT_SYNC_ENABLED, ZAV_ACCOUNT_SYNC_URL,
          ZAV_ACCOUNT_SYNC_KEY, ZAV_ACCOUNT_SYNC_SERVER_ID, ZAV_ACCOUNT_SYNC_INTERVAL_SECONDS,
          ZAV_RANK_REFRESH_SECONDS, ZAV_CONTROL_DIR, ZAV_GAME_EVENTS_DIR,
          ZAV_LOADTEST_PASSWORD, ZAV_FEEDBACK_WEBHOOK_URL, ZAV_FEEDBACK_EDITOR_SEND

        Client (the window):
          ZAV_SERVER_PORT     also the port the client connects to
          ZAV_LOCAL_SERVER    address of the login screen's "Local" server (default 127.0.0.1)
          ZAV_REGISTER_SKIP_VERIFICATION  1 or 0: registration without the website's e-mail code
                              (default 1 unless ZAV_SITE_URL is set)
          ZAV_REGISTER_TEST_EMAIL, ZAV_REGISTER_TEST_CODE  sent with such a registration
          ZAV_FIREBASE_WEB_API_KEY  turns on e-mail sign-in at the identity service
          ZAV_FIREBASE_AUTH_HOST, ZAV_FIREBASE_TOKEN_HOST  its sign-in and token hosts
                              (default identitytoolkit.googleapis.com, securetoken.googleapis.com)
          A remembered password or sign-in is kept only in the desktop's credential store (Secret Service).

        Files: the data folder is made 0700 and Database.sqlite with its -wal and -shm files 0600
        (looser ones are tightened at start, with a warning); password-pepper.key is 0600.

        Load test (development builds): -smlt-role server|client with -smlt-count, -smlt-index,
        -smlt-duration, -smlt-ready-timeout, -smlt-port, -smlt-prefix, -smlt-profile entry|peak,
        -smlt-output, -smlt-db (a new LoadTest-*.sqlite), -smlt-host and ZAV_LOADTEST_PASSWORD;
        exit 0 passed, 2 failed, 89 not a development build.

        Exit status: 0 stopped cleanly, 2 unknown option, 3 the server could not listen on its port.

        The operators' guide, with every option, variable, file and exit code: docs/operators.md
        """;
}
