// The desktop entry point; the host is wired in by its own issue.
return 0;
